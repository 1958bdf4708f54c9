using System.Collections.Concurrent;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.Games;

/// <summary>A clock that moves only when the test says so.</summary>
public sealed class ManualClock : TimeProvider
{
    private long _ticks = new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(double seconds) => Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);
}

/// <summary>Keeps every reply a room sent, in order.</summary>
public sealed class RecordingReplies : IRoomReplies
{
    public ConcurrentQueue<(RoomPlayer To, string Command, KvObject Data)> Sent { get; } = new();

    public void Send(RoomPlayer to, string command, KvObject data) => Sent.Enqueue((to, command, data));

    public List<(string Command, KvObject Data)> To(int userId) =>
        Sent.Where(s => s.To.UserId == userId).Select(s => (s.Command, s.Data)).ToList();

    public KvObject Last(int userId, string command) => To(userId).Last(s => s.Command == command).Data;
}

/// <summary>Draws that come from a list, then from a seed.</summary>
public sealed class ScriptedDraws(params int[] values) : IDrawSource
{
    private readonly Queue<int> _values = new(values);
    private readonly Random _rest = new(1);

    public int Next(int maxExclusive) => _values.Count > 0 ? _values.Dequeue() % maxExclusive : _rest.Next(maxExclusive);
}
