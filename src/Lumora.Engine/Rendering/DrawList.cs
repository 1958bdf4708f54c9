namespace Lumora.Engine.Rendering;

/// <summary>
/// The ordered list of what a frame draws. Reused frame after frame: <see cref="Clear"/> keeps the capacity,
/// so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => new(_items, 0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }
}
