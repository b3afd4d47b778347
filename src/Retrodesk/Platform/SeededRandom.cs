using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// The program's random source, the same in the window and headless. Seeded (<c>--seed N</c>, or a script's
/// <c>seed N</c>) it gives the same choices every run; unseeded, the runtime picks a seed of its own each run.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private Random _random;

    public SeededRandom(int? seed) => _random = Make(seed);

    /// <summary>The seed in force, or null while the choices are unseeded.</summary>
    public int? Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/> (null: from a seed the runtime picks).</summary>
    public void Reseed(int? seed) => _random = Make(seed);

    private Random Make(int? seed)
    {
        Seed = seed;
        return seed is { } s ? new Random(s) : new Random();
    }

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
    public double NextDouble() => _random.NextDouble();

    public void Shuffle<T>(IList<T> items)
    {
        // Fisher-Yates, drawing from the one sequence so that a seed fixes the order.
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
