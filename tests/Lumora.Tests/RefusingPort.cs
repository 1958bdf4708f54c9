using System.Net;
using System.Net.Sockets;

namespace Lumora.Tests;

/// <summary>
/// A loopback port that refuses every connection for as long as this lives: a socket bound to it that never
/// listens. A port that was merely freed (a listener stopped) can be handed to another test's listener at any
/// time while tests run in parallel, and a client meant to find nothing there would then connect.
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    /// <summary>One port held for the whole test run, for every test that needs an address where nothing answers.</summary>
    public static RefusingPort Shared { get; } = new();

    /// <summary>Holds a fresh port, or <paramref name="port"/> when given (one just freed).</summary>
    public RefusingPort(int port = 0)
    {
        try
        {
            _socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => _socket.Dispose();
}
