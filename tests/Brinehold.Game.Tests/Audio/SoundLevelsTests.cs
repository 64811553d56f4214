/*
 * Checks the game's sound clips by measuring their samples instead of listening to them. Tests
 * fetch clips by key from GameAudioClipBank, compare them with the classes, targets and ceilings
 * in GameAudioLevels, and use AudioLevelMeter for loudness and loop seams. For the error tone and
 * the ocean, Mono first folds the channels into one signal, then Db gives the level of a stretch
 * and the Share helpers tell how much energy lies above or below a frequency. The helpers keep no
 * state between calls, so the tests can run in any order.
 */
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

/// <summary>The sound bank's levels: groups balanced, nothing clipped, loops whole at their seams, a surf for the sea.</summary>
public class SoundLevelsTests
{
    /// <summary>
    /// Kept by hand: a key missing from this list gets no seam check, so a new looping sound has to
    /// be added here.
    /// </summary>
    private static readonly GameAudioKey[] s_loops =
    [
        GameAudioKey.MenuMusic, GameAudioKey.GameplayMusic, GameAudioKey.DroneMoving, GameAudioKey.MissileComing,
        GameAudioKey.HeartbeatLowHealth, GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull,
        GameAudioKey.AmbientOcean, GameAudioKey.CinematicDroneWind, GameAudioKey.AmbientRain,
    ];

    /// <summary>
    /// Built from the enum, so a new SoundClass value becomes a test case by itself and fails on
    /// the empty member list until some key belongs to it. None is left out because it is no
    /// balanced group.
    /// </summary>
    public static TheoryData<SoundClass> Groups => new(Enum.GetValues<SoundClass>().Where(c => c != SoundClass.None));

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_group_sits_within_three_decibels_as_played(SoundClass group)
    {
        var members = Enum.GetValues<GameAudioKey>().Where(k => GameAudioLevels.ClassOf(k) == group).ToArray();
        Assert.NotEmpty(members);
        // Loudness is taken as played, from the key and its clip together, not from the raw
        // samples alone.
        var loudness = members.ToDictionary(k => k, k => GameAudioLevels.PlayedLoudness(k, GameAudioClipBank.Get(k)));
        double spread = loudness.Values.Max() - loudness.Values.Min();
        Assert.True(spread <= GameAudioLevels.GroupSpreadDb,
            $"{group}: " + string.Join(", ", loudness.Select(p => $"{p.Key} {p.Value:F1}")));
        // The last argument is a tolerance: each member must lie within 1 dB of the group's
        // target. The spread check alone would pass a group that is even but too loud or too quiet
        // as a whole.
        foreach (var (key, value) in loudness) Assert.Equal(GameAudioLevels.TargetOf(group)!.Value, value, 1.0);
    }

    [Fact]
    public void No_cue_clips_or_carries_a_bad_sample()
    {
        foreach (var key in Enum.GetValues<GameAudioKey>())
        {
            var clip = GameAudioClipBank.Get(key);
            float peak = 0f;
            foreach (float v in clip.Data)
            {
                Assert.True(float.IsFinite(v), $"{key} has a non-finite sample");
                peak = MathF.Max(peak, MathF.Abs(v));
            }

            // Clips with a class must keep under the shared ceiling, with 0.01 of slack. Those of
            // class None are held just to full scale, 1.0.
            float ceiling = GameAudioLevels.ClassOf(key) == SoundClass.None ? 1f : GameAudioLevels.PeakCeiling + 0.01f;
            Assert.True(peak <= ceiling, $"{key} peaks at {peak}");
            Assert.True(double.IsFinite(AudioLevelMeter.Measure(clip).LoudnessDb));
        }
    }

    [Fact]
    public void Every_loop_joins_its_end_to_its_start_without_a_step()
    {
        foreach (var key in s_loops)
        {
            var (largest, seam) = AudioLevelMeter.LoopSeam(GameAudioClipBank.Get(key));
            // The jump from the last sample to the first may be at most half the largest step,
            // plus 0.0001 so that a nearly silent clip is not failed by rounding. With a largest
            // step of 0.02 the seam may reach 0.0101.
            Assert.True(seam <= largest * 0.5f + 1e-4f, $"{key}: seam {seam}, largest step {largest}");
        }
    }

    [Fact]
    public void The_error_cue_is_a_clear_tone_no_louder_than_a_click()
    {
        var error = GameAudioClipBank.Get(GameAudioKey.Error);
        var click = GameAudioClipBank.Get(GameAudioKey.UIButtonClick);
        // The error may exceed the click by up to 1 dB before this fails.
        Assert.True(GameAudioLevels.PlayedLoudness(GameAudioKey.Error, error) <= GameAudioLevels.PlayedLoudness(GameAudioKey.UIButtonClick, click) + 1.0);
        // Not a low buzz: its notes sit in the clear middle, with little energy under 250 Hz and almost none high up.
        float[] tone = Mono(error);
        Assert.True(ShareBelow(tone, 250f) < 0.05f, $"share below 250 Hz {ShareBelow(tone, 250f)}");
        Assert.True(ShareAbove(tone, 2000f) < 0.05f);
    }

    [Fact]
    public void The_ocean_is_a_deep_surf_in_smooth_swells_and_even_across_its_seam()
    {
        var clip = GameAudioClipBank.Get(GameAudioKey.AmbientOcean);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 10f, 16f);
        float[] sea = Mono(clip);

        // Not hiss: little of its energy is high.
        Assert.True(ShareAbove(sea, 2500f) < 0.12f, $"share above 2.5 kHz {ShareAbove(sea, 2500f)}");

        // Swells: the level over 0.4 s rises and falls by several dB, but never jumps between overlapping neighbours.
        const int window = 19200;
        var levels = new List<double>();
        // Windows overlap by half, so neighbours share 9600 samples. A tail shorter than a full
        // window is not measured here.
        for (int start = 0; start + window <= sea.Length; start += window / 2) levels.Add(Db(sea.AsSpan(start, window)));
        Assert.True(levels.Max() - levels.Min() > 6.0, $"swell depth {levels.Max() - levels.Min():F1} dB");
        // Pairs each window with the next one. This needs at least two windows, which the length
        // check above ensures.
        double steepest = levels.Zip(levels.Skip(1), (a, b) => Math.Abs(a - b)).Max();
        Assert.True(steepest < 2.5, $"steepest change {steepest:F1} dB: " + string.Join(" ", levels.Select(l => l.ToString("F1"))));

        // Around the loop point the level carries on as it does anywhere else.
        double across = Math.Abs(Db(sea.AsSpan(sea.Length - window, window)) - Db(sea.AsSpan(0, window)));
        // The final window ends exactly on the last sample, wherever the stepped windows stopped,
        // and is held to the same 2.5 dB limit as neighbours inside the clip.
        Assert.True(across < 2.5, $"level step at the seam {across:F1} dB");
    }

    /// <summary>
    /// Averages the channels of interleaved data into one value per frame. In stereo, frame 3 is
    /// the mean of data[6] and data[7], so opposite signals in the two channels cancel out.
    /// </summary>
    private static float[] Mono(AudioClip clip)
    {
        var data = clip.Data;
        var mono = new float[clip.Samples];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0f;
            for (int c = 0; c < clip.Channels; c++) sum += data[i * clip.Channels + c];
            mono[i] = sum / clip.Channels;
        }

        return mono;
    }

    /// <summary>
    /// Mean power in decibels relative to a constant 1.0. The floor of 1e-12 turns silence into
    /// -120 dB instead of minus infinity. The span must not be empty, since 0 / 0 would give NaN.
    /// </summary>
    private static double Db(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return 10.0 * Math.Log10(Math.Max(1e-12, sum / s.Length));
    }

    // The share of a sound's energy that a fourth-order high-pass (or low-pass) at hz lets through.
    private static float ShareAbove(float[] s, float hz) => Share(s, hz, high: true);

    private static float ShareBelow(float[] s, float hz) => Share(s, hz, high: false);

    /// <summary>
    /// Runs the signal through two equal second-order filters in series and divides the energy that
    /// comes out by the energy that went in. Each stage takes about 3 dB off at hz, so the pair is
    /// about 6 dB down there and the cut is gradual: the shares above and below one frequency need
    /// not add up to 1.
    /// </summary>
    private static float Share(float[] s, float hz, bool high)
    {
        var first = new StateVariableFilter();
        var second = new StateVariableFilter();
        first.Set(hz, 0.707f);
        second.Set(hz, 0.707f);
        double through = 0, all = 0;
        foreach (float v in s)
        {
            first.Process(v);
            // The second stage must be fed the same kind of output that is read from it, or the
            // pair would pass a band instead of one side.
            second.Process(high ? first.High : first.Low);
            float passed = high ? second.High : second.Low;
            through += passed * passed;
            all += v * v;
        }

        // The floor makes a silent signal give 0 instead of dividing by zero.
        return (float)(through / Math.Max(1e-12, all));
    }
}
