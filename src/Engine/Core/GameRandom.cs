namespace BoltBarrage.Engine;

/// <summary>
/// The one uniform random generator of the game. Seedable so a test or a replay gets the same run.
/// Whole-number ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public sealed class UniformRandom
{
    private Random mRandom;

    public UniformRandom(int seed) => mRandom = new Random(seed);

    public void Reseed(int seed) => mRandom = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)(mRandom.Next(0, 16777217) / 16777216.0);

    /// <summary>A whole number in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : mRandom.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);
}

public static class GameRandom
{
    private static UniformRandom Current => EngineHost.Current.Random;

    public static float Value => Current.Value;

    public static int Range(int min, int max) => Current.Range(min, max);

    public static float Range(float min, float max) => Current.Range(min, max);

    public static void InitState(int seed) => Current.Reseed(seed);
}

public static class Rounding
{
    /// <summary>Nearest integer, halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int HalfToEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    public static long HalfToEvenLong(double value) => (long)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Single-precision rounding as the game's float maths does it.</summary>
    public static int HalfToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
