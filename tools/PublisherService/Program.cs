/*
 * Runs one publisher service until Ctrl+C, turning the command line and the admin token variable
 * into options first. The exit code is 0 after usage text or a normal stop, 2 for bad arguments
 * and 1 for an I/O failure.
 */
using Driftwell.PublisherService;

// The publisher service on its own: dotnet run --project tools/PublisherService -- --urls http://127.0.0.1:5080
try
{
    var options = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable(PublisherOptions.AdminTokenVariable));
    if (options is null)
    {
        Console.WriteLine(ServiceCommandLine.Usage);
        return 0;
    }
    await using var server = await PublisherServer.StartAsync(options);
    Console.WriteLine($"Publisher service listening on {server.BaseAddress} (content {server.Content.Root}, data {options.DataFolder}); admin page {server.Url("/admin")}. Ctrl+C stops it.");
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        // Without this the runtime would end the process at once, and the server's asynchronous
        // disposal would not run.
        e.Cancel = true;
        stop.TrySetResult();
    };
    await stop.Task;
    return 0;
}
catch (Exception e) when (e is FormatException or ArgumentException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (IOException e)
{
    Console.Error.WriteLine("The publisher service could not start: " + e.Message);
    return 1;
}
