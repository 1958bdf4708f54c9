using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>A round progress image: full at 0 s left, empty at 90 s.</summary>
public class Timer : Component
{
    /// <summary>Seconds of a full round on this image.</summary>
    public const int RoundSeconds = 90;

    private static readonly RuntimeStatic<Timer> s_timer = new();

    /// <summary>The scene's one timer, found on first use and again once the cached one is destroyed.</summary>
    public static Timer? Instance => s_timer.GetOrFind();

    public void updateImageTimer(int timer)
    {
        var image = GetComponent<Image>();
        if (image != null) image.FillAmount = (RoundSeconds - timer) / (float)RoundSeconds;
    }
}
