namespace Tallyburst.Engine;

/// <summary>
/// The engine's shared random generator. The game never seeds it; tests do, so that a run can be replayed.
/// </summary>
// The one place that makes generators.
#pragma warning disable RS0030
public static class GameRandom
{
    private static System.Random s_random = new();
    // The looks (particles, shakes, sound variants) draw from their own stream: how many effects happen to play
    // never moves the draws the game's rules make.
    private static System.Random s_effects = new();

    /// <summary>Reseeds the shared generator and the effects' stream (tests and replays only).</summary>
    public static void InitState(int seed)
    {
        s_random = new System.Random(seed);
        s_effects = new System.Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Stretch(s_random, min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>For looks only: an integer in [min, max) from the effects' stream; min when max &lt;= min.</summary>
    public static int EffectRange(int min, int max) => max <= min ? min : s_effects.Next(min, max);

    /// <summary>For looks only: a float in [min, max] from the effects' stream.</summary>
    public static float EffectRange(float min, float max) => Stretch(s_effects, min, max);

    /// <summary>For looks only: a float in [0, 1] from the effects' stream.</summary>
    public static float EffectValue => EffectRange(0f, 1f);

    private static float Stretch(System.Random random, float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is in [0,1); stretch it so that 1 can be reached as well.
        double u = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1d) u = 1d;
        return (float)(min + (max - min) * u);
    }
}
#pragma warning restore RS0030
