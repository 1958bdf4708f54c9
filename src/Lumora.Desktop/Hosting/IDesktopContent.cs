using Lumora.Engine.Input;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// What the window runs, one frame at a time: the engine runtime with the client's scenes, or a test scene.
/// The host fills <see cref="Input"/> before each <see cref="Frame"/>, then asks for the frame's draw list.
/// </summary>
public interface IDesktopContent
{
    InputState Input { get; }

    /// <summary>Advances by the real time since the previous frame.</summary>
    void Frame(double realDeltaSeconds);

    /// <summary>Appends this frame's commands, in canvas pixels, to a cleared list.</summary>
    void BuildDrawList(DrawList list);
}

/// <summary>What the host hands to the code that builds the content, once the window and device exist.</summary>
public sealed class DesktopServices
{
    public required Lumora.Engine.Audio.IAudioBackend Audio { get; init; }
    /// <summary>Writes one information line (stdout).</summary>
    public required Action<string> Log { get; init; }
    /// <summary>The folder the TTF faces were loaded from (the engine measures text from the same files).</summary>
    public required string FontDirectory { get; init; }
    /// <summary>Closes the window after the current frame.</summary>
    public required Action Quit { get; init; }
    /// <summary>The window's frame counters.</summary>
    public HostCounters Counters { get; init; } = new();
}

/// <summary>Frames the window's loop has run, and how many of them it drew (the others showed an unchanged picture).</summary>
public sealed class HostCounters
{
    public long FramesRun { get; internal set; }
    public long FramesDrawn { get; internal set; }
    /// <summary>The rate the loop is held to (frames a second); 0 when it is not paced.</summary>
    public double FrameRate { get; internal set; }
    /// <summary>The display's refresh rate as the window system reports it; 0 when not known.</summary>
    public int DisplayRate { get; internal set; }
    /// <summary>Textures of pictures the renderer holds, and their bytes.</summary>
    public int Textures { get; internal set; }
    public long TextureBytes { get; internal set; }
    /// <summary>Glyph atlases of the fonts.</summary>
    public int GlyphAtlases { get; internal set; }
}
