using System.Net;
using System.Net.Sockets;

namespace Lumora.Tests.Shell;

/// <summary>
/// A loopback TCP relay to the hall whose open connections a test can cut: a link lost under the client, with
/// the hall still there (and told, as its side closes too) for the next connection, which the relay carries again.
/// </summary>
public sealed class CuttableProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();

    public CuttableProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>Closes every connection carried so far, both ends.</summary>
    public void Cut()
    {
        lock (_open)
        {
            foreach (var c in _open) c.Dispose();
            _open.Clear();
        }
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
                var outbound = new TcpClient();
                lock (_open) { _open.Add(inbound); _open.Add(outbound); }
                try { await outbound.ConnectAsync(IPAddress.Loopback, _target, _stop.Token); }
                catch (SocketException) { inbound.Dispose(); outbound.Dispose(); continue; }
                _ = Pump(inbound, outbound);
                _ = Pump(outbound, inbound);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
        }
    }

    /// <summary>Copies one way; when either side ends, both are closed, as a broken link would.</summary>
    private async Task Pump(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream(), _stop.Token); }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
        from.Dispose();
        to.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Cut();
    }
}
