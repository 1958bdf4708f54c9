namespace Lumora.GameServer.Wire;

/// <summary>The bounds every decoder enforces; a frame outside them closes the link.</summary>
public readonly record struct KvLimits(int MaxFrameBytes, int MaxDepth)
{
    /// <summary>1 MiB: an "init" reply with a long history is a few kilobytes, so this leaves room without inviting abuse.</summary>
    public const int DefaultMaxFrameBytes = 1 << 20;

    /// <summary>The replies of this game nest three levels at most; 32 is generous and still keeps the recursion shallow.</summary>
    public const int DefaultMaxDepth = 32;

    public static KvLimits Default => new(DefaultMaxFrameBytes, DefaultMaxDepth);

    public KvLimits Checked()
    {
        if (MaxFrameBytes < 16) throw new ArgumentOutOfRangeException(nameof(MaxFrameBytes), MaxFrameBytes, "The frame limit must be at least 16 bytes.");
        if (MaxDepth < 1 || MaxDepth > 256) throw new ArgumentOutOfRangeException(nameof(MaxDepth), MaxDepth, "The depth limit must be between 1 and 256.");
        return this;
    }
}
