namespace Shoal.Platform;

/// <summary>
/// Seedable random numbers of one world: integer ranges are half-open, float ranges closed.
/// </summary>
public sealed class RandomSource
{
    private System.Random rng;
    public RandomSource(int seed) { rng = new System.Random(seed); }
    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is [0,1); scale by the next float above 1 so max itself can come out.
        double u = rng.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * u);
    }

    public float Value => Range(0f, 1f);
}

/// <summary>Static view of the current world's random numbers.</summary>
public static class Rand
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
}
