namespace Lumora.GameServer;

/// <summary>A key-value object was asked for a key it lacks, a value of another type, or given a value it cannot carry.</summary>
public sealed class KvException : Exception
{
    public KvException(string message) : base(message) { }
}
