/*
 * Checks the sample data of the sound for each GameAudioKey: level, length, repeatability, and how
 * loops and one-shots end. The key sets below feed the theories, which fetch clips from
 * GameAudioClipBank, while the repeatability test also calls GameAudioSynthesizer directly.
 * Channel and Rms turn raw samples into the values that are compared.
 */
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

public class GameAudioClipBankTests
{
    /// <summary>
    /// Keys held to the loop rules. A key missing here falls into OneShotKeys and must end in
    /// silence instead, so add each new loop.
    /// </summary>
    private static readonly HashSet<GameAudioKey> s_loops =
    [
        GameAudioKey.MenuMusic, GameAudioKey.GameplayMusic, GameAudioKey.DroneMoving, GameAudioKey.MissileComing,
        GameAudioKey.HeartbeatLowHealth, GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull,
        GameAudioKey.AmbientOcean, GameAudioKey.CinematicDroneWind, GameAudioKey.AmbientRain,
    ];

    /// <summary>
    /// Loops whose level must also match across the join. The set is read only inside the loop
    /// test, so a key has to be in s_loops too.
    /// </summary>
    private static readonly HashSet<GameAudioKey> s_steady =
    [
        GameAudioKey.DroneMoving, GameAudioKey.MissileComing, GameAudioKey.AmbientWind, GameAudioKey.AmbientOcean,
        GameAudioKey.CinematicDroneWind, GameAudioKey.AmbientRain,
    ];

    public static TheoryData<GameAudioKey> AllKeys => new(Enum.GetValues<GameAudioKey>());

    public static TheoryData<GameAudioKey> LoopKeys => new(s_loops);

    public static TheoryData<GameAudioKey> OneShotKeys => new(Enum.GetValues<GameAudioKey>().Where(k => !s_loops.Contains(k)));

    /// <summary>
    /// Samples are interleaved: in a stereo clip, frame 3 of channel 1 is at 3 * 2 + 1 = 7. A
    /// channel beyond the last reads the last one.
    /// </summary>
    private static float[] Channel(AudioClip clip, int channel)
    {
        var data = clip.Data;
        var result = new float[clip.Samples];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = data[i * clip.Channels + Math.Min(channel, clip.Channels - 1)];
        }

        return result;
    }

    /// <summary>
    /// Root mean square: 0.5 and -0.5 give 0.5, where a plain average would give 0. The divisor is
    /// at least 1, so an empty span yields 0 and not NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void EveryKeyHasAnAudibleUnclippedSound(GameAudioKey key)
    {
        AudioClip clip = GameAudioClipBank.Get(key);

        Assert.Equal(key.ToString(), clip.Name);
        Assert.Equal(48000, clip.Frequency);
        Assert.InRange(clip.Length, 0.05f, 12f);
        float peak = 0f;
        foreach (float v in clip.Data)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Rms(clip.Data) > 0.01f, $"{key} is nearly silent");
    }

    [Fact]
    public void SoundsAreTheSameOnEveryRunAndCached()
    {
        // Create is called twice to compare two separately built clips sample by sample; the cache
        // is checked below by reference.
        AudioClip first = GameAudioSynthesizer.Create(GameAudioKey.AmbientRain);
        AudioClip second = GameAudioSynthesizer.Create(GameAudioKey.AmbientRain);

        Assert.True(first.Data.SequenceEqual(second.Data));
        Assert.Same(GameAudioClipBank.Get(GameAudioKey.Kill), GameAudioClipBank.Get(GameAudioKey.Kill));
    }

    [Fact]
    public void KeysGetDifferentSounds()
    {
        var a = GameAudioClipBank.Get(GameAudioKey.DroneExplosion);
        var b = GameAudioClipBank.Get(GameAudioKey.MissileExplosion);
        Assert.False(a.Samples == b.Samples && a.Data.SequenceEqual(b.Data));
    }

    [Theory]
    [MemberData(nameof(LoopKeys))]
    public void LoopsJoinEndToStartWithoutASeam(GameAudioKey key)
    {
        AudioClip clip = GameAudioClipBank.Get(key);
        for (int c = 0; c < clip.Channels; c++)
        {
            float[] s = Channel(clip, c);
            float largestStep = 0f;
            for (int i = 1; i < s.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }

            // The jump from the last sample back to the first is measured against the clip's own
            // steps: with a largest step of 0.1 it may be at most 0.0501.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= largestStep * 0.5f + 1e-4f, $"{key} channel {c}: seam {seam}, largest step {largestStep}");

            // A steady bed has no jump in level either (beats and calls may start a loop on purpose).
            if (s_steady.Contains(key))
            {
                // 2400 samples are 0.05 seconds at 48000 Hz, the shortest length
                // EveryKeyHasAnAudibleUnclippedSound accepts, so the window fits any clip that
                // passes there.
                int window = 2400;
                float end = Rms(s.AsSpan(s.Length - window));
                float start = Rms(s.AsSpan(0, window));
                Assert.InRange(start / end, 0.5f, 2f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LoopKeys))]
    public void LoopsCarryNoOffset(GameAudioKey key)
    {
        AudioClip clip = GameAudioClipBank.Get(key);
        for (int c = 0; c < clip.Channels; c++)
        {
            // A channel's mean must be near zero; a constant offset would shift the whole wave to
            // one side.
            Assert.InRange(Channel(clip, c).Average(), -1e-3, 1e-3);
        }
    }

    [Theory]
    [MemberData(nameof(OneShotKeys))]
    public void OneShotsEndAtRest(GameAudioKey key)
    {
        AudioClip clip = GameAudioClipBank.Get(key);
        var data = clip.Data;
        for (int c = 0; c < clip.Channels; c++)
        {
            // Reads the last frame, one sample per channel: 96000 stereo values end at indices
            // 95998 and 95999.
            Assert.Equal(0f, data[data.Length - clip.Channels + c], 4);
        }
    }
}
