/*
 * Feeds generated sine waves and silence to AudioLevelMeter.Measure and compares peak, RMS and
 * loudness, all in decibels, with values worked out by hand. Sine builds each interleaved buffer,
 * so a test states only pitch, level, length and trailing silence.
 */
namespace Brinehold.Engine.Tests.Audio;

public class AudioLevelMeterTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Writes the same wave to every channel. Trailing silence needs no loop, since a new array is
    /// already zero past the tone.
    /// </summary>
    private static float[] Sine(float hz, float amplitude, float seconds, int channels = 1, float silenceAfter = 0f)
    {
        int frames = (int)(seconds * Rate), total = frames + (int)(silenceAfter * Rate);
        var data = new float[total * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return data;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_1kHz_sine_reads_its_known_peak_rms_and_loudness_in_mono_and_stereo(int channels)
    {
        var levels = AudioLevelMeter.Measure(Sine(1000f, 0.5f, 2f, channels), channels, Rate);
        // Peak is 20 * log10(0.5) = -6.02 dB. A sine's RMS is its amplitude divided by the square
        // root of 2, another 3.01 dB lower.
        Assert.Equal(-6.02, levels.PeakDb, 1);
        Assert.Equal(-9.03, levels.RmsDb, 1);
        // Full-scale 1 kHz on both speakers is 0; half scale is 6 dB below.
        Assert.Equal(-6.02, levels.LoudnessDb, 0.15);
    }

    [Fact]
    public void Silence_before_or_after_a_sound_does_not_lower_its_loudness_but_lowers_its_rms()
    {
        var tone = AudioLevelMeter.Measure(Sine(800f, 0.3f, 2f), 1, Rate);
        var padded = AudioLevelMeter.Measure(Sine(800f, 0.3f, 2f, silenceAfter: 6f), 1, Rate);
        // Only the blocks that straddle the sound's end pull it down a little; the silence itself is gated out.
        Assert.Equal(tone.LoudnessDb, padded.LoudnessDb, 0.8);
        // The tone fills 2 s of 8, a quarter of the energy per sample, so RMS drops by about 6 dB.
        Assert.True(padded.RmsDb < tone.RmsDb - 5.0);
    }

    [Fact]
    public void Low_rumble_counts_for_less_than_midrange_of_the_same_level()
    {
        var low = AudioLevelMeter.Measure(Sine(30f, 0.5f, 2f), 1, Rate);
        var mid = AudioLevelMeter.Measure(Sine(1000f, 0.5f, 2f), 1, Rate);
        Assert.Equal(low.RmsDb, mid.RmsDb, 1);
        Assert.True(low.LoudnessDb < mid.LoudnessDb - 1.0);
    }

    [Fact]
    public void A_click_shorter_than_one_block_is_measured_as_one_block_and_silence_is_the_floor()
    {
        var click = AudioLevelMeter.Measure(Sine(2000f, 0.5f, 0.05f), 1, Rate);
        Assert.InRange(click.LoudnessDb, -8.0, -2.0);
        var silent = AudioLevelMeter.Measure(new float[4800], 1, Rate);
        Assert.Equal(AudioLevelMeter.Silence, silent.LoudnessDb);
        Assert.Equal(AudioLevelMeter.Silence, silent.PeakDb);
        // An empty buffer has nothing to average and must still give the floor value; zero
        // channels is an argument error.
        Assert.Equal(AudioLevelMeter.Silence, AudioLevelMeter.Measure([], 2, Rate).RmsDb);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioLevelMeter.Measure(new float[10], 0, Rate));
    }
}
