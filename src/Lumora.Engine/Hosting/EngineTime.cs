// Game time, real time and frame deltas of one runtime.
namespace Lumora.Engine.Hosting;

/// <summary>
/// The clocks of a runtime, all driven by the host through <see cref="EngineRuntime.Frame"/>.
/// Game time (<see cref="Time"/>) advances by the real delta times <see cref="TimeScale"/>; real time
/// (<see cref="UnscaledTime"/>) by the real delta alone. Inside a fixed step, <see cref="DeltaTime"/> reads
/// <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The fixed step of game time, in seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Game seconds since the runtime started (scaled).</summary>
    public double Time { get; internal set; }
    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime { get; internal set; }
    /// <summary>Game seconds of this frame (of this fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time per fixed step: 0.02.</summary>
    public float FixedDeltaTime => FixedStep;
    /// <summary>Game time of the last fixed step.</summary>
    public double FixedTime { get; internal set; }
    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Whether a fixed step is running right now.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies game time; 0 pauses game time (and fixed steps), real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative");
    }
}
