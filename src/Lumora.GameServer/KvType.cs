namespace Lumora.GameServer;

/// <summary>The value types a <see cref="KvObject"/> or <see cref="KvArray"/> can hold; the numbers are the wire type codes.</summary>
public enum KvType : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Long = 3,
    Double = 4,
    /// <summary>A short string: at most 65,535 UTF-8 bytes.</summary>
    UtfString = 5,
    /// <summary>A long string: bounded only by the frame size.</summary>
    Text = 6,
    Object = 7,
    Array = 8,
}
