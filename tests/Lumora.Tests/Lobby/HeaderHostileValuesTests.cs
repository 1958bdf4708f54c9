/*
 * Builds the header bar on a headless host, gives it a 65,544-character name and the lowest int,
 * then checks both ends of the path: the labels hold the full values, while the draw list gets
 * only a short text clipped to each label's box.
 */
using System.Diagnostics;
using Corvex;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

namespace Lumora.Tests.Lobby;

/// <summary>What the hall sends is shown as given, and what cannot fit stays in its box.</summary>
public sealed class HeaderHostileValuesTests
{
    [Fact]
    public void A_huge_name_and_the_lowest_balance_are_shown_as_given_and_cut_to_their_boxes()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        var parts = HeaderBar.Build(canvas, null);
        var name = "Welcome, " + new string('W', 65_535);
        parts.Header.UpdateUserName(name);
        parts.Header.UpdateBalance(int.MinValue);
        var h = parts.Header;
        Assert.Equal(name, h.usernameTxt!.Value);
        Assert.Equal("-2147483648", h.balChipTxt!.Value);

        var clock = Stopwatch.StartNew();
        // Copied to an array because a lambda cannot capture a span and Array.FindIndex needs an
        // array; this is also the first of the eleven timed frames.
        var commands = host.BuildDrawList().AsSpan().ToArray();
        for (int i = 0; i < 10; i++) host.BuildDrawList();
        // Only what shows is handed on, so a huge value costs no more a frame than a short one.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"eleven header frames took {clock.Elapsed}");

        // The name is looked up by a short prefix, since its drawn text is cut; the balance must
        // start with its full eleven characters.
        foreach (var (text, value) in new[] { (h.usernameTxt, "Welcome, W"), (h.balChipTxt, "-2147483648") })
        {
            var box = text.Transform.WorldBounds;
            // FindIndex gives -1 when nothing matches, and index 0 would leave no room for a clip
            // before the text, so both fail the next check.
            int at = Array.FindIndex(commands, c => c.Kind == DrawKind.Text && c.Text!.StartsWith(value, StringComparison.Ordinal));
            Assert.True(at > 0, $"no text starting '{value}' drawn");
            var clip = commands[..at].Last(c => c.Kind == DrawKind.PushClip);
            Assert.Equal((box.X, box.Width), (clip.X, clip.Width));
            Assert.True(commands[at].Text!.Length < 200, $"{commands[at].Text!.Length} characters handed to the renderer");
            // Half a pixel is allowed for rounding.
            Assert.True(commands[at].X >= box.X - 0.5f, "the line starts left of its box");
        }
    }
}
