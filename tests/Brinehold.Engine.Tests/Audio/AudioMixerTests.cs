/*
 * Drives AudioMixer without an audio device: tests create voices, give them clips made in memory,
 * render a number of frames and look at the samples that come out. Time passes only through Render
 * or Advance, so each result depends on frame counts and not on the wall clock. Most clips hold a
 * constant value, which makes gain, sums and fades readable straight from the output. Starts,
 * stops and pauses are faded, so tests render past the fade before they compare exact levels.
 */
using Brinehold.Engine;

namespace Brinehold.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 48000;
    /// <summary>
    /// Length of the mixer's fade in frames. Tests render twice this many to be sure that a fade is
    /// over.
    /// </summary>
    private const int Ramp = (int)(AudioMixer.RampSeconds * Rate);

    private static AudioClip Constant(float value, float seconds, int channels = 1)
    {
        // Frames are truncated to an integer before the channel count is applied, so the array
        // always holds whole frames.
        var data = new float[(int)(seconds * Rate) * channels];
        Array.Fill(data, value);
        return AudioClip.Create("dc", data, channels, Rate);
    }

    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f)
    {
        var data = new float[(int)(seconds * Rate)];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        }

        return AudioClip.Create("sine", data, 1, Rate);
    }

    /// <summary>A clip whose every sample tells its own index, to check where playback is.</summary>
    private static AudioClip Ramp01(int frames)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            data[i] = i / (float)frames;
        }

        return AudioClip.Create("ramp", data, 1, Rate);
    }

    /// <summary>
    /// Rendering moves every running voice on, so calls whose result is dropped are there to let
    /// time pass. Only the left channel is kept, the even positions of the interleaved buffer.
    /// </summary>
    private static float[] Left(AudioMixer mixer, int frames)
    {
        var stereo = new float[frames * 2];
        mixer.Render(stereo, frames);
        var left = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = stereo[2 * i];
        }

        return left;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += v * v;
        }

        // The lower bound of 1 makes an empty span give 0 instead of dividing by zero.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Searches from the back for the last sample above 0.0001, so zeros inside a sound do not end
    /// it early. Returns -1 for a silent buffer, which fails any range check on the duration.
    /// </summary>
    private static int LastAudible(float[] s)
    {
        for (int i = s.Length - 1; i >= 0; i--)
        {
            if (MathF.Abs(s[i]) > 1e-4f)
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void TwoOverlappingOneShotsAreSummed()
    {
        var mixer = new AudioMixer(Rate);
        var a = mixer.CreateVoice();
        var b = mixer.CreateVoice();
        a.PlayOneShot(Constant(0.2f, 0.5f));
        // The first sound is already 50 ms in when the second starts, so the two overlap without
        // starting together. The last sample must then be 0.2 + 0.3 = 0.5.
        Left(mixer, 2400);
        b.PlayOneShot(Constant(0.3f, 0.5f));

        float[] both = Left(mixer, 2400);

        Assert.Equal(0.5f, both[^1], 4);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, mixer.TransientCount);
    }

    [Fact]
    public void OneShotFreesItselfAtItsEnd()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        // The second argument scales this one shot: 0.5 * 0.5 = 0.25. The clip lasts 4800 frames
        // and 7200 are rendered in all, so it has ended and left the transient count by the time
        // that is checked.
        voice.PlayOneShot(Constant(0.5f, 0.1f), 0.5f);

        float[] first = Left(mixer, 2400);
        Left(mixer, 4800);

        Assert.Equal(0.25f, first[^1], 4);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, mixer.TransientCount);
    }

    /// <summary>
    /// A 0.5 s clip lasts 0.5 / pitch seconds, so pitch 0.5 gives 1 s. Rendering 1.5 s covers the
    /// longest case, and the 2 ms margin allows for the edges of the sound.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void PitchScalesTheDuration(float pitch, float expectedSeconds)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, 0.5f);
        voice.Pitch = pitch;
        voice.Play();

        float[] output = Left(mixer, (int)(1.5f * Rate));

        Assert.InRange(LastAudible(output) / (float)Rate, expectedSeconds - 0.002f, expectedSeconds + 0.002f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void PitchResamplesWithInterpolation()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Ramp01(4800);
        voice.Pitch = 0.5f;
        voice.Play();

        float[] output = Left(mixer, 2001);

        // At half speed output frame 2000 reads clip frame 1000; frame 1001 lies between two samples.
        Assert.Equal(1000f / 4800f, output[2000], 5);
        // Half a sample is worth 0.5 / 4800, about 0.0001, so comparing five decimals tells
        // interpolation from picking the nearest frame.
        Assert.Equal(500.5f / 4800f, output[1001], 5);
    }

    [Theory]
    [InlineData(200f, 5000f, -20f)]
    [InlineData(1000f, 8000f, -20f)]
    public void LowPassAttenuatesToneAboveTheCutoff(float cutoff, float toneHz, float maxDb)
    {
        var mixer = new AudioMixer(Rate);
        var open = mixer.CreateVoice();
        open.Clip = Sine(toneHz, 0.5f);
        open.Play();
        // The first 0.1 s is left out of the RMS, so neither the start fade nor the settling of
        // the filter counts. The filtered voice below is measured over the same stretch, which
        // makes the two comparable.
        float dry = Rms(Left(mixer, Rate / 2).AsSpan(Rate / 10));
        open.Dispose();
        // Lets whatever remains of the disposed voice fade out, so that it does not leak into the
        // filtered measurement.
        Left(mixer, Rate / 10);

        var filtered = mixer.CreateVoice();
        filtered.Clip = Sine(toneHz, 0.5f);
        filtered.LowPassCutoff = cutoff;
        filtered.Play();
        float wet = Rms(Left(mixer, Rate / 2).AsSpan(Rate / 10));

        // The ratio compares amplitudes, so -20 dB means that at most a tenth of the tone is left.
        float db = 20f * MathF.Log10(wet / dry);
        Assert.True(db <= maxDb, $"attenuation {db:0.0} dB");
    }

    [Fact]
    public void LowPassLeavesTonesBelowTheCutoff()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Sine(100f, 0.5f);
        voice.LowPassCutoff = 2000f;
        voice.Play();

        float rms = Rms(Left(mixer, Rate / 2).AsSpan(Rate / 10));

        // A sine of amplitude 0.5 has an RMS of 0.5 / sqrt(2), about 0.354. The filter may change
        // it by no more than 5 percent.
        Assert.InRange(rms, 0.5f / MathF.Sqrt(2f) * 0.95f, 0.5f / MathF.Sqrt(2f) * 1.05f);
    }

    /// <summary>
    /// Positive cutoffs are held between 200 and 22000 Hz. Zero, negative values and NaN switch the
    /// filter off, which reads back as null.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f)]
    [InlineData(30000f, 22000f)]
    [InlineData(0f, null)]
    [InlineData(-5f, null)]
    [InlineData(float.NaN, null)]
    public void LowPassCutoffIsClampedOrOff(float requested, float? expected)
    {
        var voice = new AudioMixer(Rate).CreateVoice();
        voice.LowPassCutoff = requested;
        Assert.Equal(expected, voice.LowPassCutoff);
    }

    [Fact]
    public void PauseSilencesAndResumeContinuesWhereItStopped()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        // With exactly Rate frames, each sample's value equals its time in seconds, so output can
        // be compared directly with voice.Time.
        voice.Clip = Ramp01(Rate);
        voice.Play();
        Left(mixer, 4800);

        voice.Pause();
        float[] paused = Left(mixer, 4800);
        // Read only after a block has been rendered, because the voice may move on while it fades
        // out. That is why the range below allows up to two ramps beyond the 0.1 s already played.
        float heldAt = voice.Time;
        Left(mixer, 4800);

        Assert.Equal(0f, paused[^1]);
        Assert.Equal(heldAt, voice.Time);
        Assert.InRange(heldAt, 0.1f, 0.1f + 2f * AudioMixer.RampSeconds);
        Assert.False(voice.IsPlaying);
        Assert.True(voice.IsPaused);

        voice.UnPause();
        float[] resumed = Left(mixer, 2 * Ramp);
        // Once the fade-in is over the output is the clip again, read from where it was held.
        int frame = resumed.Length - 1;
        Assert.Equal(heldAt + frame / (float)Rate, resumed[frame], 4);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsAllButVoicesThatIgnoreIt()
    {
        var mixer = new AudioMixer(Rate);
        var held = mixer.CreateVoice();
        held.Clip = Constant(0.25f, 1f);
        held.Play();
        var free = mixer.CreateVoice();
        free.Clip = Constant(0.5f, 1f);
        free.IgnoreListenerPause = true;
        free.Play();
        Left(mixer, 480);

        mixer.ListenerPaused = true;
        float[] paused = Left(mixer, 2400);
        // As with a single paused voice, the position is taken once the fade is over; the second
        // block then proves that it stands still.
        float heldTime = held.Time;
        Left(mixer, 2400);

        Assert.Equal(0.5f, paused[^1], 4);
        Assert.Equal(heldTime, held.Time);

        mixer.ListenerPaused = false;
        float[] resumed = Left(mixer, 2400);
        // The held voice comes back on top of the free one: 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, resumed[^1], 4);
    }

    [Fact]
    public void ListenerVolumeScalesEverything()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.8f, 1f);
        voice.Volume = 0.5f;
        voice.Play();
        // Set after Play, so the listener volume must also reach voices that are already sounding:
        // 0.8 * 0.5 * 0.5 = 0.2.
        mixer.ListenerVolume = 0.5f;

        Assert.Equal(0.2f, Left(mixer, 2400)[^1], 4);
    }

    /// <summary>
    /// Ways to start a sound. The test sets Clip before it runs the action, so the one-shot entry
    /// reads a clip that is there.
    /// </summary>
    public static TheoryData<string, Action<AudioVoice>> Starts => new()
    {
        { "play", v => v.Play() },
        { "one-shot", v => v.PlayOneShot(v.Clip) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void StartRampsUpInsteadOfJumping(string how, Action<AudioVoice> start)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(1f, 1f);
        start(voice);

        float[] output = Left(mixer, 2 * Ramp);

        Assert.True(output[0] < 0.01f, how);
        for (int i = 1; i < output.Length; i++)
        {
            // The clip is a constant 1, so starting without a fade would show as a single step of
            // 1. The output may only rise, by less than 0.01 per sample.
            Assert.True(output[i] >= output[i - 1] && output[i] - output[i - 1] < 0.01f, $"{how}: jump at {i}");
        }

        Assert.Equal(1f, output[^1], 4);
    }

    /// <summary>
    /// Ways to end or replace a sound that is playing. A new way of silencing a voice can be
    /// covered by adding an entry here.
    /// </summary>
    public static TheoryData<string, Action<AudioVoice>> Ends => new()
    {
        { "stop", v => v.Stop() },
        { "pause", v => v.Pause() },
        { "restart", v => v.Play() },
        { "clip change", v => v.Clip = null },
        { "dispose", v => v.Dispose() },
        { "volume to zero", v => v.Volume = 0f },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void StoppingFadesOutInsteadOfCutting(string how, Action<AudioVoice> end)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(1f, 1f);
        voice.Play();
        float before = Left(mixer, 2 * Ramp)[^1];

        end(voice);
        float[] after = Left(mixer, 2 * Ramp);

        // Starting from the last sample of the earlier block includes the seam between the two
        // renders, where a hard cut would show.
        float previous = before;
        foreach (float sample in after)
        {
            Assert.True(MathF.Abs(sample - previous) < 0.01f, $"{how}: {previous} -> {sample}");
            previous = sample;
        }

        // A restart fades the old sound out while the new one fades in, so it ends at full level
        // and only its steps are checked.
        if (how != "restart")
        {
            Assert.Equal(0f, after[^1], 4);
        }
    }

    [Fact]
    public void StopReportsStoppedAtOnceAndFreesTheTail()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(1f, 1f);
        // Looping rules out that the clip simply ran out: only Stop can end this voice.
        voice.Loop = true;
        voice.Play();
        Left(mixer, 480);

        voice.Stop();

        // State and position change before anything more is rendered. The fading tail lives on in
        // the mixer and is gone after two ramps.
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
        Left(mixer, 2 * Ramp);
        Assert.Equal(0, mixer.TransientCount);
    }

    [Fact]
    public void LoopWrapsWithoutAGap()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, 0.01f);
        voice.Loop = true;
        voice.Play();

        float[] output = Left(mixer, Rate / 10);

        // A 0.01 s clip wraps about ten times in 0.1 s of output. Past the opening fade every
        // sample must be 0.5, so a fade or a missing sample at a wrap would fail.
        Assert.All(output.AsSpan(Ramp).ToArray(), s => Assert.Equal(0.5f, s, 4));
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Time, 0f, 0.01f);
    }

    [Fact]
    public void StereoClipKeepsItsChannels()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        var data = new float[2 * Rate / 10];
        for (int i = 0; i < data.Length; i += 2)
        {
            data[i] = 0.25f;
            data[i + 1] = -0.5f;
        }

        voice.Clip = AudioClip.Create("stereo", data, 2, Rate);
        voice.Play();
        var stereo = new float[2 * 2400];
        mixer.Render(stereo, 2400);

        // The last two values are the left and right sample of the final frame. Different levels
        // and signs expose swapped channels as well as a mix-down to mono.
        Assert.Equal(0.25f, stereo[^2], 4);
        Assert.Equal(-0.5f, stereo[^1], 4);
    }

    [Fact]
    public void OutputIsClampedAndSilentWithoutVoices()
    {
        var mixer = new AudioMixer(Rate);
        float[] silence = Left(mixer, 256);
        Assert.All(silence, s => Assert.Equal(0f, s));

        for (int i = 0; i < 3; i++)
        {
            var v = mixer.CreateVoice();
            v.Clip = Constant(0.9f, 1f);
            v.Play();
        }

        // Three voices at 0.9 add up to 2.7, which the mixer limits to 1.
        Assert.Equal(1f, Left(mixer, 2400)[^1]);
    }

    [Fact]
    public void AdvanceMovesVoicesWithoutADevice()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice();
        voice.PlayOneShot(Constant(0.5f, 0.25f));
        voice.Clip = Constant(0.5f, 1f);
        voice.Play();

        // Half a second outlasts the 0.25 s one shot, which must be dropped although nothing was
        // mixed, and leaves the main clip at 0.5 s.
        mixer.Advance(Rate / 2);

        Assert.Equal(0, mixer.TransientCount);
        Assert.Equal(0.5f, voice.Time, 3);
    }

    /// <summary>
    /// In the looping case 1.7 s at pitch 1.5 covers 2.55 s of a 1 s clip, so both mixers have
    /// wrapped twice. The paused case must hold its position through the whole second half.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, 0.6f)]
    [InlineData(1.5f, true, false, 1.7f)]
    [InlineData(0.75f, true, true, 0.9f)]
    [InlineData(2f, false, false, 0.3f)]
    public void AdvanceWithoutMixingEndsAndHoldsSoundsAsRenderingDoes(float pitch, bool loop, bool pauseHalfway, float seconds)
    {
        // The same sounds through two mixers: one renders every sample, the other only moves on.
        var rendered = new AudioMixer(Rate);
        var skipped = new AudioMixer(Rate);
        var voices = new[] { Start(rendered), Start(skipped) };
        int total = (int)(seconds * Rate), half = total / 2;
        Left(rendered, half);
        // Moves on in blocks of 700 frames, the last one shortened to fit, while the other mixer
        // renders the same span in one call. The outcome must not depend on block size.
        for (int done = 0; done < half; done += 700) skipped.Advance(Math.Min(700, half - done));
        if (pauseHalfway)
            foreach (var v in voices) v.Pause();
        Left(rendered, total - half);
        for (int done = half; done < total; done += 700) skipped.Advance(Math.Min(700, total - done));

        Assert.Equal(voices[0].Time, voices[1].Time, 2);
        Assert.Equal(voices[0].IsPlaying, voices[1].IsPlaying);
        Assert.Equal(rendered.TransientCount, skipped.TransientCount);

        AudioVoice Start(AudioMixer mixer)
        {
            var voice = mixer.CreateVoice();
            voice.PlayOneShot(Constant(0.5f, 0.25f));
            voice.Clip = Constant(0.5f, 1f);
            voice.Pitch = pitch;
            voice.Loop = loop;
            voice.Play();
            return voice;
        }
    }

    [Fact]
    public void RenderingOnAnotherThreadWhileVoicesChangeIsSafe()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Constant(0.1f, 0.01f);
        using var stop = new CancellationTokenSource();
        // An exception left unhandled on this thread would bring down the test process, so it is
        // stored here. The test reads it only after Join, when the thread can no longer write it.
        Exception? failure = null;
        var audioThread = new Thread(() =>
        {
            var buffer = new float[512];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Render(buffer, 256);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        audioThread.Start();

        var voices = new List<AudioVoice>();
        for (int i = 0; i < 3000; i++)
        {
            var v = mixer.CreateVoice();
            v.Clip = clip;
            // Loop, filter, pitch, pause and stop follow different periods (2, 3, 5, 7 and 11), so
            // their combinations keep changing while the other thread renders.
            v.Loop = i % 2 == 0;
            v.LowPassCutoff = i % 3 == 0 ? 500f : null;
            v.Play();
            v.PlayOneShot(clip, 0.5f);
            voices.Add(v);
            if (voices.Count > 20)
            {
                // Disposes the oldest voice, possibly in the middle of its sound, and keeps at
                // most 20 alive.
                voices[0].Dispose();
                voices.RemoveAt(0);
            }

            voices[^1].Pitch = 0.5f + i % 5 * 0.3f;
            if (i % 7 == 0) voices[^1].Pause();
            if (i % 11 == 0) voices[^1].Stop();
        }

        stop.Cancel();
        audioThread.Join();
        Assert.Null(failure);
        // Paused, stopped and finished voices still count until they are disposed, so the mixer
        // must report the 20 left in the list.
        Assert.Equal(voices.Count, mixer.VoiceCount);
    }

    /// <summary>
    /// Rejected in turn: three channels, a frequency of zero, and three values that do not divide
    /// into whole stereo frames. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 48000, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 48000, 3)]
    public void ClipRejectsBadShapes(int channels, int frequency, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], channels, frequency));
    }

    [Fact]
    public void ClipReportsItsLength()
    {
        var clip = AudioClip.Create("c", new float[2 * 24000], 2, 48000);
        // Samples counts frames per channel, not array entries: 48000 values in stereo are 24000
        // frames, or 0.5 s at 48000 Hz.
        Assert.Equal(24000, clip.Samples);
        Assert.Equal(0.5f, clip.Length);
    }
}
