namespace Knack.Engine.Core;

/// <summary>Seeded uniform random numbers of the running engine.</summary>
public static class Rng
{
    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : EngineRuntime.Current.Random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) =>
        min + ((max - min) * (float)EngineRuntime.Current.Random.NextDouble());

    /// <summary>Restarts the sequence of numbers from a seed (tests, replays).</summary>
    public static void Seed(int seed) => EngineRuntime.Current.Seed(seed);
}
