using System.Buffers;

namespace Lumora.GameServer.Wire;

public enum FrameReadStatus
{
    /// <summary>A whole, valid frame.</summary>
    Frame,
    /// <summary>The peer closed the stream between two frames.</summary>
    End,
    /// <summary>The stream broke a rule (size, truncation, encoding); the link must close with <see cref="FrameReadResult.Error"/>.</summary>
    Error,
}

/// <summary>One read: a frame (with <see cref="FrameBytes"/>, its size on the wire, header included), the end, or an error.</summary>
public readonly record struct FrameReadResult(FrameReadStatus Status, KvObject? Frame, string? Error, int FrameBytes = 0);

/// <summary>
/// Reads frames from a stream. The header is checked before the payload is buffered, so a frame that announces more
/// than the limit is refused having read four bytes; the buffer grows only to hold one frame that passed that check.
/// </summary>
public sealed class FrameReader : IDisposable
{
    private const int InitialBuffer = 16 * 1024;
    private readonly Stream _stream;
    private readonly KvLimits _limits;
    private byte[] _buf;
    private int _start;
    private int _end;

    public FrameReader(Stream stream, KvLimits limits)
    {
        _stream = stream;
        _limits = limits.Checked();
        _buf = ArrayPool<byte>.Shared.Rent(Math.Min(InitialBuffer, limits.MaxFrameBytes + 4));
    }

    /// <summary>Bytes read from the stream so far.</summary>
    public long BytesRead { get; private set; }

    public async ValueTask<FrameReadResult> ReadAsync(CancellationToken cancel)
    {
        while (true)
        {
            int avail = _end - _start;
            if (avail >= 4)
            {
                int length = KvDecoder.CheckHeader(_buf.AsSpan(_start, 4), _limits, out string? headerError);
                if (length < 0) return new FrameReadResult(FrameReadStatus.Error, null, headerError);
                int total = 4 + length;
                if (avail >= total)
                {
                    bool ok = KvDecoder.TryDecodePayload(_buf.AsSpan(_start + 4, length), _limits, out var frame, out string? error);
                    _start += total;
                    if (_start == _end) _start = _end = 0;
                    return ok ? new FrameReadResult(FrameReadStatus.Frame, frame, null, total) : new FrameReadResult(FrameReadStatus.Error, null, error);
                }
                MakeRoom(total);
            }
            else MakeRoom(4);

            int n = await _stream.ReadAsync(_buf.AsMemory(_end), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return _end == _start
                    ? new FrameReadResult(FrameReadStatus.End, null, null)
                    : new FrameReadResult(FrameReadStatus.Error, null, $"the stream ended inside a frame (truncated after {_end - _start} bytes)");
            }
            _end += n;
            BytesRead += n;
        }
    }

    /// <summary>Makes sure the buffer can hold <paramref name="frameBytes"/> from the current start, moving or growing it.</summary>
    private void MakeRoom(int frameBytes)
    {
        if (_buf.Length - _start >= frameBytes && _end < _buf.Length) return;
        int used = _end - _start;
        if (_buf.Length >= frameBytes && _buf.Length > used)
        {
            Buffer.BlockCopy(_buf, _start, _buf, 0, used);
        }
        else
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(frameBytes, Math.Min(_buf.Length * 2, _limits.MaxFrameBytes + 4)));
            Buffer.BlockCopy(_buf, _start, bigger, 0, used);
            ArrayPool<byte>.Shared.Return(_buf);
            _buf = bigger;
        }
        _start = 0;
        _end = used;
    }

    public void Dispose()
    {
        var buf = Interlocked.Exchange(ref _buf, []);
        if (buf.Length > 0) ArrayPool<byte>.Shared.Return(buf);
    }
}
