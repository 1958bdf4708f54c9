using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The shell's drawn pictures, rasterised once by the engine's art canvas: rounded rectangles for nine-slice
/// panels and buttons (white ones are tinted by the image colour).
/// </summary>
public static class ShellArt
{
    private static readonly Dictionary<(int, Color32), Sprite> s_rounded = new();
    private static readonly object s_lock = new();

    /// <summary>A white rounded rectangle with the corner radius given, sliced so it stretches to any size.</summary>
    public static Sprite RoundedPanel(int radius) => RoundedPanel(radius, Color32.White);

    /// <summary>A rounded rectangle of one colour, for images whose picture is swapped rather than tinted.</summary>
    public static Sprite RoundedPanel(int radius, Color32 fill)
    {
        lock (s_lock)
        {
            if (s_rounded.TryGetValue((radius, fill), out var s)) return s;
            int size = radius * 2 + 4;
            int edge = radius + 1;
            s = ArtCanvas.Sprite($"rounded-{radius}-{fill.R}.{fill.G}.{fill.B}.{fill.A}", size, size,
                c => c.FillRoundedRect(0, 0, size, size, radius, fill), (edge, edge, edge, edge));
            s_rounded[(radius, fill)] = s;
            // Made on the thread pool now, so the first frame that shows it does not draw it.
            Sprite.PrewarmInBackground([s]);
            return s;
        }
    }
}
