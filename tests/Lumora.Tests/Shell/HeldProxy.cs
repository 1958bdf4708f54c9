/*
 * Relays TCP connections from a free loopback port to the target port, but copies no byte before
 * Release. The constructor starts listening and launches AcceptLoop, which connects to the target
 * for an accepted client, waits on the shared _released task and then starts one Pump per
 * direction. Dispose cancels the token that these waits and copies share, then closes the sockets.
 */
using System.Net;
using System.Net.Sockets;

namespace Lumora.Tests.Shell;

/// <summary>
/// A loopback TCP relay to the hall that holds every byte in both directions until <see cref="Release"/>: a link
/// that takes as long to come up as a test wants, with the real hall behind it.
/// </summary>
public sealed class HeldProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    /// <summary>
    /// Asynchronous continuations keep the relay code from running inside the caller's Release.
    /// </summary>
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = new();

    public HeldProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public void Release() => _released.TrySetResult();

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
                var outbound = new TcpClient();
                // Both clients are listed before the connect, so Dispose closes them even when it
                // fails.
                lock (_clients) { _clients.Add(inbound); _clients.Add(outbound); }
                await outbound.ConnectAsync(IPAddress.Loopback, _target, _stop.Token);
                // While held, the loop accepts no second client; after Release the task stays
                // completed, so later connections are relayed at once.
                await _released.Task.WaitAsync(_stop.Token);
                _ = Pump(inbound.GetStream(), outbound.GetStream());
                _ = Pump(outbound.GetStream(), inbound.GetStream());
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
        }
    }

    private async Task Pump(Stream from, Stream to)
    {
        try { await from.CopyToAsync(to, _stop.Token); }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}
