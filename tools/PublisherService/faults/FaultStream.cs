using Microsoft.AspNetCore.Http;

namespace Driftwell.PublisherService.Faults;

/// <summary>
/// The response body as the client receives it: counts the bytes, and carries out a body fault
/// (reset, stall or trickle) at the byte where it is due.
/// </summary>
internal sealed class FaultStream(Stream inner, HttpContext context, FaultRule? fault) : Stream
{
    private static readonly TimeSpan ResetGrace = TimeSpan.FromMilliseconds(100);

    private readonly CancellationToken _aborted = context.RequestAborted;

    public long Written { get; private set; }

    /// <summary>The fault cut the response short (a reset or a stall the client gave up on).</summary>
    public bool Cut { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => Written; set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (Cut) throw new OperationCanceledException("The injected fault has ended this response.");
        switch (fault?.Kind)
        {
            case FaultKind.Reset or FaultKind.Stall:
                await WriteUpToCutAsync(buffer, cancellationToken).ConfigureAwait(false);
                return;
            case FaultKind.Trickle:
                await TrickleAsync(buffer, cancellationToken).ConfigureAwait(false);
                return;
            default:
                await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
                Written += buffer.Length;
                return;
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    /// <summary>
    /// Carries out a reset or stall that no write reached (a body shorter than the cut, or none): the
    /// fault still happens, at the end of what was sent.
    /// </summary>
    public async Task FinishAsync()
    {
        if (Cut || fault?.Kind is not (FaultKind.Reset or FaultKind.Stall)) return;
        await CutAsync().ConfigureAwait(false);
    }

    private async Task WriteUpToCutAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        var room = fault!.Bytes - Written;
        if (room >= buffer.Length)
        {
            await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
            Written += buffer.Length;
            if (room > buffer.Length) return;
        }
        else if (room > 0)
        {
            await inner.WriteAsync(buffer[..(int)room], cancellationToken).ConfigureAwait(false);
            Written += room;
        }
        await CutAsync().ConfigureAwait(false);
        throw new OperationCanceledException("The injected fault has ended this response.");
    }

    private async Task CutAsync()
    {
        Cut = true;
        // What was sent must reach the client before the connection breaks or goes quiet.
        try
        {
            await inner.FlushAsync(_aborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            return;
        }
        if (fault!.Kind == FaultKind.Reset)
        {
            // An abort drops output the server has not put on the wire yet; a moment lets the bytes
            // before the cut go out first, so the client sees exactly that many.
            try
            {
                await Task.Delay(ResetGrace, _aborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            context.Abort();
            return;
        }
        try
        {
            await Task.Delay(Timeout.Infinite, _aborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client gave up: that is what a stall is for.
        }
    }

    private async Task TrickleAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        var piece = (int)Math.Min(fault!.Bytes, int.MaxValue);
        for (var offset = 0; offset < buffer.Length; offset += piece)
        {
            var slice = buffer.Slice(offset, Math.Min(piece, buffer.Length - offset));
            await inner.WriteAsync(slice, cancellationToken).ConfigureAwait(false);
            await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            Written += slice.Length;
            await Task.Delay(fault.Milliseconds, cancellationToken).ConfigureAwait(false);
        }
    }
}
