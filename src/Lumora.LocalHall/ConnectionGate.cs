using System.Net;
using System.Net.Sockets;

namespace Lumora.LocalHall;

/// <summary>
/// Counts the connections that have not logged in, per address and in all, and says when a new one is one too
/// many. A connection counts from its acceptance to its login, and again from a logout to the next login.
/// Thread-safe.
/// </summary>
internal sealed class ConnectionGate(HallOptions options)
{
    private readonly object _lock = new();
    private readonly Dictionary<IPAddress, int> _byAddress = [];
    private int _total;

    /// <summary>Connections not logged in.</summary>
    public int Pending
    {
        get { lock (_lock) return _total; }
    }

    /// <summary>The address connections are counted under: IPv4 as it is (a mapped one unmapped), IPv6 by its /64, which one host usually holds whole.</summary>
    public static IPAddress KeyOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    /// <summary>Counts a new connection from <paramref name="key"/>; the reason it is refused when it would pass a limit.</summary>
    public string? TryAdmit(IPAddress key)
    {
        lock (_lock)
        {
            int from = _byAddress.GetValueOrDefault(key);
            if (from >= options.MaxPendingPerAddress) return $"{from} connections from {key} have not logged in";
            if (_total >= options.MaxPendingConnections) return $"{_total} connections have not logged in";
            _byAddress[key] = from + 1;
            _total++;
            return null;
        }
    }

    /// <summary>The session logged in or closed: it stops counting (once).</summary>
    public void Leave(HallSession s)
    {
        lock (_lock)
        {
            if (!s.Pending) return;
            s.Pending = false;
            _total--;
            int from = _byAddress.GetValueOrDefault(s.AddressKey);
            if (from <= 1) _byAddress.Remove(s.AddressKey);
            else _byAddress[s.AddressKey] = from - 1;
        }
    }

    /// <summary>The session logged out: it counts again (above the limits if need be: it is here already).</summary>
    public void Reenter(HallSession s)
    {
        lock (_lock)
        {
            if (s.Pending || s.IsClosed) return;
            s.Pending = true;
            _total++;
            _byAddress[s.AddressKey] = _byAddress.GetValueOrDefault(s.AddressKey) + 1;
        }
    }
}
