using System.Security.Cryptography;

namespace Lumora.LocalHall.Games;

/// <summary>Where a hall game takes its random numbers from: uniform integers 0 to n-1.</summary>
public interface IDrawSource
{
    /// <summary>A uniformly random integer from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    int Next(int maxExclusive);
}

/// <summary>Repeatable draws from a seed, for tests and demonstrations.</summary>
public sealed class SeededDrawSource : IDrawSource
{
    private readonly Random _random;

    public SeededDrawSource(int seed) => _random = new Random(seed);

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}

/// <summary>Unpredictable draws from the operating system's cryptographic generator: the hall's default,
/// so no player can work out the next draw from the ones before.</summary>
public sealed class SecureDrawSource : IDrawSource
{
    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);
}
