namespace Velta.Engine;

/// <summary>
/// The process-wide pseudo-random source. Tests seed it to replay a run; the game leaves it clock-seeded.
/// </summary>
public static class RandomSource
{
    private static Random s_random = new();

    /// <summary>Restarts the source from <paramref name="seed"/>, so the same calls give the same draws.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; equal bounds give the lower.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);
}
