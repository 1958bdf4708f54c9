// Lookups by name and path, component searches, per-runtime statics, layout values.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

/// <summary>
/// Checks how scene objects are found, how state is kept apart between runtimes, and how anchors,
/// offsets and parents turn into screen rectangles. Each test builds its tree inside a HeadlessHost
/// of its own, and new objects join the runtime that is current on that thread. The layout figures
/// rest on the 1280 by 720 screen, with each step in that test building on the rectangle set before
/// it.
/// </summary>
public class SceneTests
{
    /// <summary>
    /// One static field serves all tests, yet its value is held per runtime, so tests running side
    /// by side do not see each other's Runner.
    /// </summary>
    private static readonly RuntimeStatic<Runner> s_runner = new();

    [Fact]
    public void Paths_names_and_component_searches_find_the_right_objects()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var game = new SceneObject("Game", canvas);
        var runner = game.AddComponent<Runner>();
        var container = new SceneObject("Container", game);
        // The names run from "00" to "09", matching the child index, so "07" is child 7 and "10"
        // does not exist.
        for (int i = 0; i < 10; i++) new SceneObject(i.ToString("00"), container).AddComponent<Image>();
        var hidden = new SceneObject("Hidden", game);
        hidden.SetActive(false);
        var deep = new SceneObject("Deep", hidden);

        Assert.Same(container.GetChild(7), game.Find("Container/07"));
        Assert.Same(container.GetChild(7), host.Find("Canvas/Game/Container/07"));
        Assert.Same(deep, game.Find("Hidden/Deep"));                 // inactive objects are found
        Assert.Same(deep, canvas.FindDescendant("Deep"));
        Assert.Null(game.Find("Container/10"));
        Assert.Same(runner, container.GetChild(3).GetComponentInParent<Runner>());
        Assert.Same(runner, deep.GetComponentInParent<Runner>());
        Assert.NotNull(canvas.GetComponentInChildren<Image>());
        Assert.Equal(10, canvas.GetComponentsInChildren<Image>().Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => container.GetChild(10));
        // Looking up a path through the host throws where SceneObject.Find returns null, and the
        // message names the missing step and the children that are there.
        var err = Assert.Throws<InvalidOperationException>(() => host.Find("Canvas/Game/Nope"));
        Assert.Contains("has no child 'Nope'", err.Message);
        Assert.Contains("Container", err.Message);

        container.GetChild(9).SetSiblingIndex(0);
        Assert.Equal("09", container.GetChild(0).Name);
        // The container is a descendant of the canvas, so this move would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(container));
    }

    [Fact]
    public void Runtime_statics_and_find_by_type_start_clean_in_each_runtime()
    {
        Runner first;
        using (var host = new HeadlessHost())
        {
            first = new SceneObject("Main Camera").AddComponent<Runner>();
            Assert.Same(first, s_runner.GetOrFind());
            first.Owner.Destroy();
            Assert.Null(s_runner.GetOrFind());          // destroyed: searched again, none left
            var second = new SceneObject("Main Camera").AddComponent<Runner>();
            Assert.Same(second, s_runner.GetOrFind());
        }
        using (var other = new HeadlessHost())
        {
            // Value is read without searching, so null here shows that nothing carried over from
            // the runtime just disposed.
            Assert.Null(s_runner.Value);
            Assert.Null(other.Runtime.FindObjectOfType<Runner>());
        }
    }

    [Fact]
    public void Parallel_runtimes_each_see_only_their_own_current_runtime()
    {
        // Updates run on several threads at once, hence a concurrent collection. Four runtimes
        // with 20 frames each give 80 entries.
        var seen = new System.Collections.Concurrent.ConcurrentBag<bool>();
        Parallel.For(0, 4, _ =>
        {
            using var host = new HeadlessHost();
            var r = new SceneObject("R").AddComponent<Runner>();
            var probe = new SceneObject("P").AddComponent<Probe>();
            // Checked inside Update because that is where code relies on the ambient runtime; the
            // search must also find this thread's Runner, not one of the other three.
            probe.OnUpdateDo = () => seen.Add(EngineRuntime.Current == host.Runtime && s_runner.GetOrFind() == r);
            host.AdvanceFrames(20);
        });
        Assert.Equal(80, seen.Count);
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_give_parent_relative_rectangles()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("Screen");
        screen.Transform.Stretch();
        Assert.Equal(new Vector2(1280, 720), screen.Transform.Size);
        var panel = new SceneObject("Panel", screen);
        // The anchors take the right half of the screen, 640 by 720, and the size value of -20 is
        // added to that, giving 620 by 700.
        panel.Transform.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(-20, -20));
        Assert.Equal(new Vector2(620, 700), panel.Transform.Size);
        Assert.Equal(new Vector2(640, 0), panel.Transform.Position);
        // The offsets inset each edge by 10: the size comes out the same, while the corner moves
        // from (640, 0) to (650, 10).
        panel.Transform.OffsetMin = new Vector2(10, 10);
        panel.Transform.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(620, 700), panel.Transform.Size);
        Assert.Equal(new Vector2(650, 10), panel.Transform.Position);
        var chip = new SceneObject("Chip", panel);
        chip.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        // The panel spans x 650 to 1270 and y 10 to 710, so its middle is (960, 360).
        Assert.Equal(new Vector2(960, 360), chip.Transform.WorldCenter);
        chip.Transform.Position = new Vector2(700, 100);
        Assert.Equal(new Vector2(700, 100), chip.Transform.Position);
        panel.Transform.LocalScale = new Vector2(2, 2);
        panel.Transform.Rotation = 90;
        // The chip has no rotation of its own; the 90 degrees come from the panel.
        Assert.Equal(90, chip.Transform.WorldRotation, 3);
        // A round trip through the doubled and turned panel must give the point back, within three
        // decimals because of float rounding.
        var back = chip.Transform.WorldToLocal(chip.Transform.LocalToWorld(new Vector2(5, 7)));
        Assert.Equal(5, back.X, 3);
        Assert.Equal(7, back.Y, 3);
        // keeping the world position when moved to another parent
        var before = chip.Transform.Position;
        // The panel is scaled and rotated at this point, so the local values must be worked out
        // anew for the chip to stay in place.
        chip.SetParent(screen, worldPositionStays: true);
        Assert.Equal(before.X, chip.Transform.Position.X, 2);
        Assert.Equal(before.Y, chip.Transform.Position.Y, 2);
    }
}
