using Corvex;
using Lumora.Engine.UI;

namespace Lumora.Tests.CardWheel;

/// <summary>What the result sequence leaves on the screen for the rounds after it: the win glow and the marked
/// wheel-panel cell.</summary>
public class ResultDisplayTests
{
    [Fact]
    public void A_win_glow_goes_with_its_round_and_the_marked_cell_ends_its_flash_whole()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        var hl = g.highlight.GetComponent<HighLightKX>()!;
        var picture = rig.Named("21W").GetChild(1).GetComponent<Image>()!;

        using (rig.Host.Runtime.Enter()) g.StartCoroutine(g.Highlight("21", "", "", 500, 0, 0, 0));
        rig.ClientAdvance(8.1);
        Assert.True(hl.HighLightBG!.ActiveInHierarchy);
        // The cell flashes for 5 s: its picture fades in and out, then stays on the win sprite, fully drawn.
        float faintest = 1f;
        for (int i = 0; i < 12; i++)
        {
            rig.ClientAdvance(0.05);
            faintest = Math.Min(faintest, picture.Alpha);
        }
        Assert.True(faintest < 0.9f, "the marked cell does not flash");
        rig.ClientAdvance(5);
        Assert.Same(g.winSprite, picture.Sprite);
        Assert.Equal(1f, picture.Alpha, 3);

        // The next round is lost: its frame shows the drawn card without the last win's glow.
        using (rig.Host.Runtime.Enter())
        {
            hl.Reset();
            g.StartCoroutine(g.Highlight("00", "", "", 0, 0, 0, 0));
        }
        rig.ClientAdvance(8.1);
        Assert.True(hl.frame.ActiveSelf);
        Assert.False(hl.HighLightBG.ActiveInHierarchy);
    }
}
