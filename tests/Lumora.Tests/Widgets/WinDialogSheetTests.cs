using Corvex;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

namespace Lumora.Tests.Widgets;

/// <summary>The games' win dialogs stand over turning wheels and a race: their sheets hide what lies under them.</summary>
public sealed class WinDialogSheetTests
{
    public static TheoryData<string, Func<SceneObject>> Screens => new()
    {
        { "triple number", TripleNumberScreen.Build },
        { "andar bahar", AndarBaharScreen.Build },
        { "card wheel", CardWheelScreen.Build },
        { "spin to win", SpinToWinScreen.Build },
        { "horse race", HorseRaceScreen.Build },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_win_dialogs_sheet_is_opaque_inside_its_rim(string game, Func<SceneObject> build)
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(build);
        var sheet = screen.FindDescendant("WinDialog")?.GetComponent<Image>();
        Assert.True(sheet?.Sprite is not null, game + " has no win dialog sheet");
        var picture = sheet!.Sprite!.Rasterize();
        var (left, top, right, bottom) = sheet.Sprite.Border;
        // The middle of the picture and the insides of its corners, which the nine-slice stretches over the dialog.
        foreach (var (x, y) in new[] { (picture.Width / 2, picture.Height / 2), (left, top), (picture.Width - 1 - right, picture.Height - 1 - bottom) })
            Assert.True(picture.GetPixel(x, y).A == 255, $"the {game} win dialog lets {255 - picture.GetPixel(x, y).A} of 255 through at ({x},{y}) of its sheet");
    }
}
