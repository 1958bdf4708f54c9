using System.Text;

namespace Corvex;

/// <summary>
/// One HTTP GET running in the background, polled from the main thread once per frame: <see cref="IsDone"/>,
/// <see cref="Progress"/>, then <see cref="Error"/> or <see cref="Bytes"/> / <see cref="Text"/>. It has a time
/// limit and a size limit, and it fails (never half-succeeds) when the body is shorter or longer than the length
/// the server announced. <see cref="Dispose"/> aborts a request still running and releases it.
/// </summary>
public sealed class HttpGet : IDisposable
{
    private const int ReadChunk = 81920;

    private readonly CancellationTokenSource _abort = new();
    private long _received;
    private long _expected = -1;
    private volatile bool _done;
    private byte[]? _bytes;
    private string? _error;
    private int _statusCode;
    private int _disposed;

    private HttpGet(Uri address) => Address = address;

    /// <summary>The address asked for.</summary>
    public Uri Address { get; }

    /// <summary>Whether the request has ended, with a body or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>True once done with a whole body and a success status.</summary>
    public bool Succeeded => _done && _error is null;

    /// <summary>Null while running and on success; the reason once it failed.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status, 0 before the headers came or when no answer came.</summary>
    public int StatusCode => Volatile.Read(ref _statusCode);

    /// <summary>Body bytes received so far.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _received);

    /// <summary>The announced body length, or -1 when the server announced none (or not yet).</summary>
    public long ExpectedBytes => Interlocked.Read(ref _expected);

    /// <summary>Download progress 0 to 1: received over announced length; 1 once succeeded; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            if (Succeeded) return 1f;
            var expected = ExpectedBytes;
            if (expected <= 0) return 0f;
            return (float)Math.Min(1.0, (double)ReceivedBytes / expected);
        }
    }

    /// <summary>The body once succeeded; null otherwise.</summary>
    public byte[]? Bytes => Succeeded ? _bytes : null;

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped) once succeeded; empty otherwise.</summary>
    public string Text
    {
        get
        {
            var bytes = Bytes;
            if (bytes is null) return "";
            var span = bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            return Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>Starts a GET of <paramref name="address"/> on <paramref name="client"/>.</summary>
    public static HttpGet Start(HttpClient client, Uri address, long maxBytes, TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength);
        var get = new HttpGet(address);
        _ = Task.Run(() => get.RunAsync(client, maxBytes, timeout));
        return get;
    }

    /// <summary>A request that has already failed, e.g. for an address that cannot be used.</summary>
    public static HttpGet Failed(Uri address, string error)
    {
        var get = new HttpGet(address) { _error = error };
        get._done = true;
        return get;
    }

    /// <summary>Aborts the request if it is still running; a finished request stays as it ended.</summary>
    public void Abort()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Abort();
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _bytes = null;
    }

    private async Task RunAsync(HttpClient client, long maxBytes, TimeSpan timeout)
    {
        string? error = null;
        byte[]? body = null;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            limit.CancelAfter(timeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, Address);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                Volatile.Write(ref _statusCode, (int)response.StatusCode);
                if (!response.IsSuccessStatusCode)
                {
                    error = "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase;
                    return;
                }
                var announced = response.Content.Headers.ContentLength;
                if (announced > maxBytes)
                {
                    error = "the body of " + announced + " bytes is larger than the limit of " + maxBytes + " bytes";
                    return;
                }
                Interlocked.Exchange(ref _expected, announced ?? -1);
                body = await ReadBodyAsync(response, announced, maxBytes, limit.Token).ConfigureAwait(false);
                if (announced is long length && body.LongLength != length)
                {
                    error = "the body arrived incomplete: " + body.LongLength + " of " + length + " bytes";
                    body = null;
                }
            }
            catch (OperationCanceledException) when (_abort.IsCancellationRequested)
            {
                error = "aborted";
            }
            catch (OperationCanceledException)
            {
                error = "timed out after " + timeout.TotalSeconds + " s";
            }
            catch (BodyTooLargeException e)
            {
                error = e.Message;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
            {
                error = Describe(e);
            }
        }
        catch (Exception e)
        {
            // Nothing may escape a background request unseen: any other failure ends it as an error.
            error = Describe(e);
        }
        finally
        {
            _error = error;
            _bytes = error is null ? body : null;
            _done = true;
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, long? announced, long maxBytes, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = announced is long length ? new MemoryStream((int)length) : new MemoryStream();
        var chunk = new byte[ReadChunk];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new BodyTooLargeException("the body is larger than the limit of " + maxBytes + " bytes");
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            text += " (" + inner.Message + ")";
        return text;
    }

    private sealed class BodyTooLargeException(string message) : Exception(message);
}
