namespace Lumora.Desktop.Hosting;

/// <summary>How the window runs: interactive, or rendering a fixed number of frames to a PNG.</summary>
public sealed class HostOptions
{
    public const string WindowTitle = "Lumora";

    /// <summary>When set, the canvas is written here as a PNG after <see cref="ScreenshotFrames"/> frames and the program ends.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 1;
    /// <summary>Most frames a second; null: the display's rate, or 60 where that is not known. Screenshots are not paced.</summary>
    public int? FrameRateCap { get; init; }
    /// <summary>Draw every frame whole instead of only where it changed (a check on the latter).</summary>
    public bool WholeFrames { get; init; }
    /// <summary>Synchronise presents with the display; off for screenshots and timing runs.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>When set, every frame advances by this many seconds instead of the real time, so screenshots repeat exactly.</summary>
    public double? FixedFrameSeconds { get; init; }
    public int WindowWidth { get; init; } = Rendering.CanvasTransform.ReferenceWidth;
    public int WindowHeight { get; init; } = Rendering.CanvasTransform.ReferenceHeight;
}
