namespace Driftwell.Device.Desktop;

/// <summary>A program of the desktop by name, with the arguments it is started with.</summary>
public sealed record DesktopCommand(string Program, params string[] Arguments);
