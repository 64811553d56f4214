using Brinehold.Engine;

namespace Brinehold.Desktop.Video;

/// <summary>
/// The desktop's stand-in for the menu's background videos (we ship no video files): a moving
/// sea painted in code each frame, with rolling swell, a glint path, a slow sonar sweep and
/// display scan lines, fading into a haze where it meets the sky. The night-harbour clip is the same sea in the dark with shore lights.
/// </summary>
internal sealed class GeneratedSeaVideoSource : IVideoSource
{
    private readonly bool _night;

    public GeneratedSeaVideoSource(VideoClip clip)
    {
        _night = clip.Name.Contains("night", StringComparison.OrdinalIgnoreCase);
        Texture = new Texture2D(clip.Width, clip.Height) { Name = clip.Name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        RenderFrame(0d);
    }

    public Texture2D Texture { get; }

    /// <summary>Makes the source of a clip the menu asks for; every clip is a generated sea.</summary>
    public static IVideoSource? Create(VideoClip clip) => new GeneratedSeaVideoSource(clip);

    public void RenderFrame(double seconds)
    {
        float t = (float)seconds;
        int w = Texture.Width, h = Texture.Height;
        var px = Texture.RawPixels;
        int horizon = (int)(h * 0.64f);
        float sweep = (t * 0.12f) % 1f;
        for (int y = 0; y < h; y++)
        {
            bool sky = y >= horizon;
            // 0 at the horizon, 1 at the bottom edge: the swell grows toward the viewer.
            float depth = sky ? 0f : 1f - (float)y / horizon;
            float skyT = sky ? (float)(y - horizon) / Math.Max(1, h - horizon) : 0f;
            // Sea and sky both fade into one haze at the horizon, so the two meet without a hard line.
            float seaHaze = sky ? 0f : MathF.Pow(1f - depth, 9f);
            float skyHaze = sky ? 1f - Smooth(Math.Clamp(skyT / 0.3f, 0f, 1f)) : 0f;
            float scan = (y % 3 == 0) ? 0.86f : 1f;
            float sweepRow = 1f + 0.35f * MathF.Max(0f, 1f - MathF.Abs((1f - (float)y / h) - sweep) * 18f);
            for (int x = 0; x < w; x++)
            {
                float r, g, b;
                float u = (float)x / w;
                if (sky)
                {
                    if (_night) { r = 0.03f + 0.03f * (1f - skyT); g = 0.05f + 0.05f * (1f - skyT); b = 0.12f + 0.10f * (1f - skyT); }
                    else { r = 0.55f - 0.35f * skyT; g = 0.66f - 0.30f * skyT; b = 0.78f - 0.12f * skyT; }
                    Haze(ref r, ref g, ref b, skyHaze);
                    if (_night && y - horizon < 3 && ((x * 7 + 3) % 23 == 0))
                    {
                        float blink = 0.6f + 0.4f * MathF.Sin(t * 2.3f + x);
                        r = 1f * blink; g = 0.78f * blink; b = 0.35f * blink;
                    }
                }
                else
                {
                    float freq = 0.06f + 0.5f * (1f - depth) * (1f - depth);
                    float wave = MathF.Sin(x * freq * 0.9f + y * 0.55f / (0.25f + depth) - t * 1.7f)
                               * MathF.Sin(x * freq * 0.37f - t * 0.9f + y * 0.21f);
                    float crest = MathF.Max(0f, wave - 0.55f) * 2.2f;
                    float glint = MathF.Max(0f, 1f - MathF.Abs(u - 0.62f) * (6f + 10f * depth)) * MathF.Max(0f, wave) * (1f - 0.6f * depth);
                    if (_night) { r = 0.02f + 0.05f * depth; g = 0.06f + 0.08f * depth; b = 0.13f + 0.12f * depth; glint *= 0.7f; }
                    else { r = 0.05f + 0.06f * depth; g = 0.22f + 0.12f * depth; b = 0.36f + 0.14f * depth; }
                    r += 0.35f * crest + 0.7f * glint;
                    g += 0.40f * crest + 0.7f * glint;
                    b += 0.45f * crest + 0.6f * glint;
                    Haze(ref r, ref g, ref b, seaHaze);
                }
                float k = scan * sweepRow;
                int i = (y * w + x) * 4;
                px[i] = ToByte(r * k);
                px[i + 1] = ToByte(g * k * (_night ? 1f : 1.02f));
                px[i + 2] = ToByte(b * k);
                px[i + 3] = 255;
            }
        }
        Texture.Apply();
    }

    private void Haze(ref float r, ref float g, ref float b, float amount)
    {
        var (hr, hg, hb) = _night ? (0.05f, 0.08f, 0.17f) : (0.36f, 0.5f, 0.64f);
        r += (hr - r) * amount;
        g += (hg - g) * amount;
        b += (hb - b) * amount;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static byte ToByte(float c) => (byte)(Math.Clamp(c, 0f, 1f) * 255f + 0.5f);

    public void Dispose() => EngineObject.Destroy(Texture);
}
