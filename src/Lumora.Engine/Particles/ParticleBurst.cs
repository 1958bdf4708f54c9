// Simple particle bursts drawn as quads: count, lifetime, speed, gravity, size and colour over life.
namespace Lumora.Engine.Particles;

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

/// <summary>
/// <see cref="Play"/> throws <see cref="Count"/> particles from the object's centre in random directions
/// between <see cref="AngleMin"/> and <see cref="AngleMax"/> (degrees, clockwise from +x) at speeds in
/// [<see cref="SpeedMin"/>, <see cref="SpeedMax"/>] canvas pixels per second. They fall with
/// <see cref="Gravity"/> (pixels per second squared, down), change size and colour from start to end over
/// their <see cref="Lifetime"/> (game time), and are drawn as quads with <see cref="Sprite"/> (or plain).
/// </summary>
public sealed class ParticleBurst : Component, IDrawSource
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Rot, Spin;
    }

    /// <summary>Live particles one burst component keeps at most.</summary>
    public const int MaxParticles = 10_000;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 30;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Lowest start speed.</summary>
    public float SpeedMin { get; set; } = 100f;
    /// <summary>Highest start speed.</summary>
    public float SpeedMax { get; set; } = 300f;
    /// <summary>Lowest emission angle.</summary>
    public float AngleMin { get; set; }
    /// <summary>Highest emission angle.</summary>
    public float AngleMax { get; set; } = 360f;
    /// <summary>Downward acceleration.</summary>
    public float Gravity { get; set; } = 400f;
    /// <summary>Size at birth.</summary>
    public float StartSize { get; set; } = 16f;
    /// <summary>Size at death.</summary>
    public float EndSize { get; set; } = 8f;
    /// <summary>Colour at birth.</summary>
    public Color32 StartColor { get; set; } = Color32.White;
    /// <summary>Colour at death.</summary>
    public Color32 EndColor { get; set; } = new(255, 255, 255, 0);
    /// <summary>Particle picture; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Highest spin in degrees per second (random either way).</summary>
    public float MaxSpin { get; set; } = 180f;
    /// <summary>Burst when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether particles are alive.</summary>
    public bool IsPlaying => _alive > 0;
    /// <summary>Number of live particles.</summary>
    public int AliveCount => _alive;

    /// <summary>Throws a new burst (live particles keep flying).</summary>
    public void Play()
    {
        int n = Math.Clamp(Count, 0, MaxParticles - _alive);
        if (_particles.Length < _alive + n) Array.Resize(ref _particles, _alive + n);
        var rnd = Runtime.Services.Random;
        var centre = Transform.WorldCenter;
        for (int i = 0; i < n; i++)
        {
            float a = rnd.Range(AngleMin, AngleMax) * (MathF.PI / 180f);
            float sp = rnd.Range(SpeedMin, SpeedMax);
            _particles[_alive++] = new Particle
            {
                Pos = centre,
                Vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp,
                Life = MathF.Max(0.01f, Lifetime * rnd.Range(0.8f, 1.2f)),
                Rot = rnd.Range(0, MathF.PI * 2),
                Spin = rnd.Range(-MaxSpin, MaxSpin) * (MathF.PI / 180f),
            };
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Stop() => _alive = 0;

    /// <inheritdoc />
    protected override void OnEnable() { if (PlayOnEnable) Play(); }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_alive == 0) return;
        float dt = Time.DeltaTime;
        int w = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Vel.Y += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Rot += p.Spin * dt;
            _particles[w++] = p;
        }
        _alive = w;
    }

    void IDrawSource.Populate(DrawContext ctx)
    {
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * t;
            var c = Lerp(StartColor, EndColor, t).WithAlphaFactor(ctx.Alpha);
            ctx.AddCanvasQuad(p.Pos.X - size / 2, p.Pos.Y - size / 2, size, size, p.Rot, c, Sprite);
        }
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp((int)(x + (y - x) * t + 0.5f), 0, 255);
        return new Color32(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }
}
