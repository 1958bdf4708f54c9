// Seedable random numbers for game code, particles and shakes.
namespace Lumora.Engine.Hosting;

/// <summary>Random numbers. Seed it to make a run repeatable.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1).</summary>
    float NextFloat();
    /// <summary>A float in [min, max) (returns min when max &lt;= min).</summary>
    float Range(float min, float max);
    /// <summary>An int in [min, max) (returns min when max &lt;= min).</summary>
    int Range(int min, int max);
}

/// <summary><see cref="IRandomSource"/> over <see cref="System.Random"/> with an optional seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    /// <summary>Creates a source; the same seed gives the same sequence.</summary>
    public SeededRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <inheritdoc />
    public float NextFloat() => (float)_random.NextDouble();
    /// <inheritdoc />
    public float Range(float min, float max) => max <= min ? min : min + (float)_random.NextDouble() * (max - min);
    /// <inheritdoc />
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
