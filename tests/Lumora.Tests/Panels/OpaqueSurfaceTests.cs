// Panels that stand over a running game or the lobby must hide what is behind them: a see-through list or
// month grid mixes the wheel's digits into the rows and makes them hard to read.
using Corvex;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Lumora.Tests.Panels;

public sealed class OpaqueSurfaceTests
{
    /// <summary>The alpha the image's middle pixel ends up with: tint alpha times picture alpha.</summary>
    private static int MiddleAlpha(SceneObject o)
    {
        var image = o.GetComponent<Image>() ?? throw new InvalidOperationException("no image on " + o.Name);
        int alpha = image.Color.A;
        if (image.Sprite is { } sprite)
        {
            var pixels = sprite.Rasterize();
            alpha = alpha * pixels.GetPixel(pixels.Width / 2, pixels.Height / 2).A / 255;
        }
        return alpha;
    }

    [Theory]
    [InlineData(UIManager.GameType.LUMORA)]
    [InlineData(UIManager.GameType.GameS2W)]
    [InlineData(UIManager.GameType.GameKX)]
    public void InformationPanelAndItsMonthGridsAreOpaque(UIManager.GameType type)
    {
        using var rig = PanelRig.Start("127.0.0.1:" + RefusingPort.Shared.Port, type);
        Assert.Equal(255, MiddleAlpha(rig.PanelObject));
        var pickers = rig.PanelObject.GetComponentsInChildren<CalendarController>(includeInactive: true);
        Assert.Equal(2, pickers.Count);
        foreach (var picker in pickers) Assert.Equal(255, MiddleAlpha(picker._calendarPanel!));
    }

    [Theory]
    [InlineData("ExitPopup/Box")]
    [InlineData("PopUpMsg")]
    [InlineData("GameLoader/Box")]
    [InlineData("S2WLoader/Box")]
    [InlineData("RetryConnection/Box")]
    public void ShellDialogBoxesAreOpaque(string path)
    {
        using var rig = PanelRig.Start("127.0.0.1:" + RefusingPort.Shared.Port);
        var box = WheelScene.Built!.Canvas.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.Equal(255, MiddleAlpha(box));
    }
}
