using Lumora.Tests.Desktop;

namespace Lumora.Tests.EndToEnd;

/// <summary>An end-to-end window test: needs Xvfb, xdotool and ImageMagick's import; skipped, with the reason, without them.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbServer.BinaryPath is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (XvfbServer.FindOnPath("xdotool") is null) Skip = "xdotool is not installed (apt-get install xdotool)";
        else if (XvfbServer.FindOnPath("import") is null) Skip = "ImageMagick's import is not installed (apt-get install imagemagick)";
    }
}
