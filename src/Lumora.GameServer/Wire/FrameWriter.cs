using System.Net.Sockets;
using System.Threading.Channels;

namespace Lumora.GameServer.Wire;

/// <summary>Writes queued frames to a stream, flushing whenever the queue runs dry; both ends of the link use it.</summary>
public static class FrameWriter
{
    /// <summary>
    /// Writes every frame <paramref name="outbox"/> yields until it completes or <paramref name="cancel"/> fires.
    /// Returns null then, or the reason ("network error: ...") when the stream broke.
    /// </summary>
    public static async Task<string?> PumpAsync(ChannelReader<byte[]> outbox, Stream stream, CancellationToken cancel)
    {
        try
        {
            while (await outbox.WaitToReadAsync(cancel).ConfigureAwait(false))
            {
                while (outbox.TryRead(out var frame)) await stream.WriteAsync(frame, cancel).ConfigureAwait(false);
                await stream.FlushAsync(cancel).ConfigureAwait(false);
            }
            return null;
        }
        catch (OperationCanceledException) { return null; }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            return "network error: " + (e.InnerException?.Message ?? e.Message);
        }
    }
}
