namespace Brinehold.Gameplay;

public sealed partial class ShipWake
{
    private const int FoamSize = 128;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_ribbonTexture = null;

    /// <summary>The seamless foam every wake without its own texture shares; made on first need.</summary>
    internal static Texture2D SharedFoamTexture
    {
        get
        {
            if (!EngineObject.IsAlive(s_ribbonTexture)) s_ribbonTexture = CreateFoamTexture();
            return s_ribbonTexture!;
        }
    }

    /// <summary>Layered tiled noise cut off softly, so foam shows as streaks and gaps rather than a haze.</summary>
    internal static Texture2D CreateFoamTexture()
    {
        var tex = new Texture2D(FoamSize, FoamSize, mipMaps: true)
        {
            Name = "Runtime Seamless Wake Foam",
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        var pixels = tex.RawPixels;
        for (int r = 0; r < FoamSize; r++)
        {
            float v = r / (float)(FoamSize - 1);
            for (int c = 0; c < FoamSize; c++)
            {
                float u = c / (float)(FoamSize - 1);
                float n = 0.5f * TiledNoise(4f * u, 4f * v, 4f)
                          + 0.34f * TiledNoise(12f * u, 12f * v, 12f)
                          + 0.16f * TiledNoise(24f * u, 24f * v, 24f) - 0.43f;
                float f = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(n / 0.18f));
                int i = (r * FoamSize + c) * 4;
                pixels[i] = 235;
                pixels[i + 1] = 248;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Round(f * 235f, MidpointRounding.ToEven);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Noise blended with its copies one period away, so the pattern wraps seamlessly.</summary>
    internal static float TiledNoise(float x, float y, float period)
    {
        float wx = Mathf.Clamp01(x / period);
        float wy = Mathf.Clamp01(y / period);
        float a = Mathf.PerlinNoise(x, y) + wx * (Mathf.PerlinNoise(x - period, y) - Mathf.PerlinNoise(x, y));
        float b = Mathf.PerlinNoise(x, y - period) + wx * (Mathf.PerlinNoise(x - period, y - period) - Mathf.PerlinNoise(x, y - period));
        return a + wy * (b - a);
    }
}
