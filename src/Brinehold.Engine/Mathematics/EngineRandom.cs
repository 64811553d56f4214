using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// The one shared random generator of the engine. Float draws cover 0..1 with both ends possible;
/// integer draws exclude their upper bound. Seedable so tests are repeatable. Generated content
/// never uses it: it keeps its own xorshift state.
/// </summary>
public static class EngineRandom
{
    private static System.Random s_rng = new(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => s_rng = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            // 2^24 + 1 equally likely steps so that 1 itself can come up.
            int n = s_rng.Next(0, (1 << 24) + 1);
            return n / (float)(1 << 24);
        }
    }

    /// <summary>A float in [min, max], both ends possible (min when max &lt; min is not swapped).</summary>
    public static float Range(float min, float max) => Scale(min, max, Value);

    /// <summary>The point <paramref name="t"/> (0..1) of the way from min to max, never outside them
    /// and exactly at them for t = 0 and 1: min + (max − min)·t can round one step past either end.</summary>
    internal static float Scale(float min, float max, float t)
    {
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        return max >= min ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_rng.Next(min, max);

    /// <summary>A uniformly distributed point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A random unit vector.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }
}
