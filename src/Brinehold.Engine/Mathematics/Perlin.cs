/*
 * Builds a shuffled table once, when the class is initialised, and only reads it afterwards, so
 * equal inputs give equal noise. Noise finds the unit cell around the point, hashes its four
 * corners through the table, takes a gradient value from each and blends them with faded weights.
 * Noise01 maps the result to 0..1.
 */
namespace Brinehold.Engine;

/// <summary>Improved gradient noise over a fixed permutation, so values never depend on a seed.</summary>
internal static class Perlin
{
    private static readonly byte[] s_perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle from a fixed xorshift seed: the same noise on every run and machine.
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Two copies of the table spare the lookups a wrap: the largest index in Noise is 255 +
        // 255 + 1 = 511.
        var perm = new byte[512];
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
        return perm;
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    /// <summary>Noise in roughly -1..1.</summary>
    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask repeats the pattern every 256 units and also handles negatives: x = -0.25
        // floors to -1, giving cell 255 and fraction 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        x -= fx; y -= fy;
        float u = Fade(x), v = Fade(y);
        var p = s_perm;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Mathf.LerpUnclamped(Grad(aa, x, y), Grad(ba, x - 1f, y), u);
        float x2 = Mathf.LerpUnclamped(Grad(ab, x, y - 1f), Grad(bb, x - 1f, y - 1f), u);
        return Mathf.LerpUnclamped(x1, x2, v);
    }

    public static float Noise01(float x, float y) => Mathf.Clamp01(Noise(x, y) * 0.5f + 0.5f);
}
