// Anti-aliased art rasterising and sound sources over the silent backend.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Audio;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

/// <summary>
/// Checks rasterised shapes by reading single pixels, and sound sources by counting what the
/// headless host's audio backend plays. The pixels are picked well inside, well outside or right on
/// an edge, so the first two have exact alphas and edge pixels only a range. The sound test carries
/// one source through its steps in order, each relying on the state the last one left.
/// </summary>
public class ArtAndAudioTests
{
    [Fact]
    public void Shapes_cover_inside_fully_outside_not_and_edges_partly()
    {
        var c = new ArtCanvas(64, 64);
        c.FillCircle(32, 32, 20, Color32.White);
        Assert.Equal(255, c.Image.GetPixel(32, 32).A);
        Assert.Equal(0, c.Image.GetPixel(2, 2).A);
        // The pixel spans distances of about 19.8 to 21.2 from the centre, either side of the
        // radius 20.
        var edge = c.Image.GetPixel(46, 46).A;           // the circle's edge runs through this pixel
        Assert.InRange(edge, 1, 254);

        var w = new ArtCanvas(100, 100);
        w.FillAnnularSector(50, 50, 20, 45, 0, 90, new Color32(255, 0, 0)); // +x clockwise to +y (down)
        Assert.Equal(255, w.Image.GetPixel(70, 70).A);
        // About 28 from the centre, so within the ring's radii, but up and to the left, outside
        // the 0 to 90 degree sweep.
        Assert.Equal(0, w.Image.GetPixel(30, 30).A);
        Assert.Equal(0, w.Image.GetPixel(52, 52).A);     // inside the hole

        var g = new ArtCanvas(10, 1) { Samples = 1 };
        g.FillRect(0, 0, 10, 1, new LinearGradient(0, 0, 10, 0, Color32.Black, Color32.White));
        Assert.True(g.Image.GetPixel(1, 0).R < g.Image.GetPixel(8, 0).R);

        var p = new ArtCanvas(20, 20);
        p.FillPolygon([new Vector2(0, 0), new Vector2(20, 0), new Vector2(0, 20)], Color32.White);
        Assert.Equal(255, p.Image.GetPixel(3, 3).A);
        // The slanted side is x + y = 20, so (3, 3) lies inside and (17, 17) beyond it.
        Assert.Equal(0, p.Image.GetPixel(17, 17).A);

        var s = new ArtCanvas(40, 40);
        s.SoftShadow(10, 10, 20, 20, 4, 4, new Color32(0, 0, 0, 200));
        Assert.Equal(200, s.Image.GetPixel(20, 20).A);
        // On the shadow's left edge the blur leaves roughly half of the full alpha of 200.
        Assert.InRange((int)s.Image.GetPixel(10, 20).A, 60, 140);
        Assert.Equal(0, s.Image.GetPixel(1, 1).A);
    }

    [Fact]
    public void Sources_play_for_the_clip_length_overlap_one_shots_and_go_quiet_when_disabled()
    {
        using var host = new HeadlessHost();
        var clip = new AudioClip("chip", 1000, 1, new short[500]); // 0.5 s
        var src = new SceneObject("Audio").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        // One-shots add voices without replacing the one from Play: 1 + 2 = 3.
        Assert.Equal(3, host.Audio.PlayingCount);
        Assert.True(src.IsPlaying);
        host.AdvanceSeconds(0.6);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Four clip lengths, so only looping can keep the source playing.
        host.AdvanceSeconds(2);
        Assert.True(src.IsPlaying);
        src.Mute = true;
        Assert.True(src.IsPlaying);                     // mute keeps it going
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // Counted after the source is disabled, so the check sees only a start caused by the next
        // call.
        int started = host.Audio.Started.Count;
        src.PlayOneShot(clip);
        Assert.Equal(started, host.Audio.Started.Count); // a disabled source plays nothing
    }
}
