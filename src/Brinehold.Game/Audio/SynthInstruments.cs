/*
 * Renders synthetic voices sample by sample into a caller's SynthBuffer. Each voice turns its
 * start time into a frame, shapes an oscillator or filtered noise with an envelope, and sums the
 * result through SynthBuffer.Add, so voices layer and the buffer decides whether frames past its
 * end wrap or drop. Snare, Hat and Pad only combine Noise and Tone. Voices that use noise advance
 * the caller's generator by reference, so reordering those calls changes the samples. Nothing
 * limits the summed level here; callers scale the buffer afterwards.
 */
namespace Brinehold.Audio;

/// <summary>The building blocks the sound bank is made of: tones, bells, noise, drums, blasts.</summary>
internal static class SynthInstruments
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 notes up doubles the pitch, so 81 gives 880
    /// Hz and 57 gives 220 Hz.
    /// </summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Phase counts cycles, not radians, in all four wave shapes. Only the fraction matters, so a
    /// growing phase needs no wrapping: 0.25 and 3.25 both give -0.5.
    /// </summary>
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Attack-decay-sustain-release amplitude for a note held <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < 0f)
        {
            return 0f;
        }

        // A zero attack or decay skips its branch, which also avoids dividing by zero.
        float level = t < attack ? t / attack
            : t < attack + decay ? 1f - (1f - sustain) * (t - attack) / decay
            : sustain;
        if (t > hold)
        {
            float r = (t - hold) / release;
            // If the hold ends during the attack, the release fades the level reached rather than
            // the full sustain: attack 0.25, hold 0.1, release 0.4 at t = 0.2 gives 0.8 * 0.75 =
            // 0.6.
            level = r >= 1f ? 0f : MathF.Min(level, sustain) * (1f - r);
        }

        return level;
    }

    /// <summary>A sine, triangle, saw or square note with a glide and an optional low-pass, panned.</summary>
    public static void Tone(SynthBuffer b, float at, float seconds, float startHz, float endHz, float amp,
        Func<float, float> wave, float attack = 0.005f, float release = 0.05f, float cutoff = 0f, float pan = 0f,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = SynthBuffer.Frames(at);
        // The release comes on top of the held time, so the note sounds past its nominal end.
        int frames = SynthBuffer.Frames(seconds + release);
        var filter = new StateVariableFilter();
        if (cutoff > 0f)
        {
            filter.Set(cutoff, 0.707f);
        }

        float phase = 0f;
        // Equal-power pan: the squares of both gains add up to amp squared. Pan 0 gives 0.707 of
        // amp per side, -0.6 gives 0.894 left and 0.447 right. Pan must stay within -1..1, or a
        // square root turns into NaN.
        float gl = amp * MathF.Sqrt(0.5f * (1f - pan)), gr = amp * MathF.Sqrt(0.5f * (1f + pan));
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            float hz = startHz;
            if (endHz != startHz)
            {
                // The glide moves by equal ratios, so 380 to 760 Hz passes about 537 Hz halfway.
                // It reaches endHz when the hold ends and stays there through the release. Both
                // pitches must be above zero.
                hz *= MathF.Pow(endHz / startHz, MathF.Min(1f, t / MathF.Max(1e-4f, seconds)));
            }

            if (vibratoDepth > 0f)
            {
                hz *= 1f + vibratoDepth * MathF.Sin(TwoPi * vibratoHz * t);
            }

            // Summing the phase step by step keeps the wave continuous while glide or vibrato
            // changes the pitch.
            phase += hz / SynthBuffer.Rate;
            float s = wave(phase);
            if (cutoff > 0f)
            {
                filter.Process(s);
                s = filter.Low;
            }

            // With sustain at 1 the decay stage is flat, leaving attack, hold and release.
            float env = Adsr(t, attack, 0.001f, 1f, seconds, release);
            b.Add(start + i, s * env * gl, s * env * gr);
        }
    }

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    /// <summary>A two-operator FM bell or pluck: bright at the strike, mellowing as it decays.</summary>
    public static void Bell(SynthBuffer b, float at, float hz, float seconds, float amp, float ratio = 3.5f,
        float index = 2.5f, float pan = 0f)
    {
        int start = SynthBuffer.Frames(at);
        int frames = SynthBuffer.Frames(seconds);
        float gl = amp * MathF.Sqrt(0.5f * (1f - pan)), gr = amp * MathF.Sqrt(0.5f * (1f + pan));
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            // The decay constant scales with the length, so every bell has fallen to e^-5, about
            // 0.7 %, at its end.
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 5f / seconds);
            // The envelope also scales the modulation depth, so overtones fade faster than the
            // note itself.
            float mod = MathF.Sin(TwoPi * hz * ratio * t) * index * env;
            float s = MathF.Sin(TwoPi * hz * t + mod) * env;
            b.Add(start + i, s * gl, s * gr);
        }
    }

    /// <summary>
    /// Filtered noise with an attack and an exponential decay; the filter sweeps from
    /// <paramref name="startHz"/> to <paramref name="endHz"/>. Mode 0 low, 1 band, 2 high pass.
    /// </summary>
    public static void Noise(SynthBuffer b, ref XorShift32 rng, float at, float seconds, float amp, int mode,
        float startHz, float endHz, float q = 0.8f, float attack = 0.002f, float decay = 0.1f, float pan = 0f)
    {
        int start = SynthBuffer.Frames(at);
        int frames = SynthBuffer.Frames(seconds);
        var filter = new StateVariableFilter();
        float gl = amp * MathF.Sqrt(0.5f * (1f - pan)), gr = amp * MathF.Sqrt(0.5f * (1f + pan));
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            // Coefficients are refreshed every 16 frames (a third of a millisecond) to spare a
            // power and a tangent per sample. Frame 0 qualifies, so the filter is set before its
            // first use; its running state survives each refresh.
            if ((i & 15) == 0)
            {
                filter.Set(startHz * MathF.Pow(endHz / startHz, t / seconds), q);
            }

            filter.Process(rng.Bipolar());
            float s = mode switch { 0 => filter.Low, 1 => filter.Band, _ => filter.High };
            // The last 10 ms ramp to zero because the exponential alone would stop on a step: a
            // snare still has about 2.6 % left at 0.22 s.
            float fadeOut = MathF.Min(1f, (seconds - t) / 0.01f);
            // Attack and decay must be above zero; a zero attack gives 0/0 on the first frame, and
            // the NaN would end up in the buffer.
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay) * fadeOut;
            b.Add(start + i, s * env * gl, s * env * gr);
        }
    }

    /// <summary>An explosion: a roaring noise body that darkens, a falling sub thump and debris crackle.</summary>
    public static void Blast(SynthBuffer b, ref XorShift32 rng, float at, float seconds, float amp, float brightness,
        float body, float crackle)
    {
        int start = SynthBuffer.Frames(at);
        int frames = SynthBuffer.Frames(seconds);
        var left = new StateVariableFilter();
        var right = new StateVariableFilter();
        float subPhase = 0f, crack = 0f, crackSign = 1f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            if ((i & 15) == 0)
            {
                // The cut-off falls towards 150 Hz at a pace tied to the length: with brightness 1
                // it starts at 7150 Hz and is near 2725 Hz after 12 % of the blast.
                float cutoff = 150f + brightness * 7000f * MathF.Exp(-t / (seconds * 0.12f));
                left.Set(cutoff, 0.9f);
                right.Set(cutoff * 1.07f, 0.9f);
            }

            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / (seconds * 0.22f));
            // Each side filters its own noise draws, which makes the body wide, while the sub
            // below is shared and stays centred.
            left.Process(rng.Bipolar());
            right.Process(rng.Bipolar());

            // The thump slides from 122 Hz towards 32 Hz on a fixed time scale, whatever the
            // blast's length.
            subPhase += (32f + 90f * MathF.Exp(-t / 0.12f)) / SynthBuffer.Rate;
            float sub = MathF.Sin(TwoPi * subPhase) * MathF.Exp(-t / 0.3f) * body;

            // The threshold shrinks over time, so debris hits thin out. A hit replaces what is
            // left of the previous one and flips its sign.
            if (rng.Unit() < 0.0025f * crackle * MathF.Exp(-t / (seconds * 0.4f)))
            {
                crack = rng.Range(0.3f, 1f);
                crackSign = -crackSign;
            }

            // Halves a hit about every 99 frames, roughly 2 ms.
            crack *= 0.993f;
            float c = crack * crackSign * rng.Unit();
            float fadeOut = MathF.Min(1f, (seconds - t) / 0.05f);
            // Crackle enters the sides with opposite signs to spread it; a mono buffer averages
            // them, leaving only 0.05 of c.
            b.Add(start + i, (left.Low * env * 2.5f + sub + c * 0.4f) * amp * fadeOut,
                (right.Low * env * 2.5f + sub - c * 0.3f) * amp * fadeOut);
        }
    }

    /// <summary>
    /// Pitch drops from 155 Hz towards 45 Hz within a few hundredths of a second. The 0.35 s length
    /// appears in both the frame count and the closing fade, so change them together. Without pan
    /// gains, each side gets the full amp.
    /// </summary>
    public static void Kick(SynthBuffer b, float at, float amp)
    {
        int start = SynthBuffer.Frames(at);
        int frames = SynthBuffer.Frames(0.35f);
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            phase += (45f + 110f * MathF.Exp(-t / 0.03f)) / SynthBuffer.Rate;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.12f) * MathF.Min(1f, (0.35f - t) / 0.02f);
            b.Add(start + i, MathF.Sin(TwoPi * phase) * env * amp);
        }
    }

    public static void Snare(SynthBuffer b, ref XorShift32 rng, float at, float amp)
    {
        Noise(b, ref rng, at, 0.22f, amp * 0.9f, 1, 2200f, 1600f, q: 0.6f, attack: 0.001f, decay: 0.06f);
        Tone(b, at, 0.05f, 210f, 170f, amp * 0.5f, Sine, attack: 0.001f, release: 0.06f);
    }

    public static void Hat(SynthBuffer b, ref XorShift32 rng, float at, float amp, float pan)
    {
        Noise(b, ref rng, at, 0.06f, amp, 2, 7000f, 7000f, q: 0.7f, attack: 0.0005f, decay: 0.015f, pan: pan);
    }

    /// <summary>A soft pad chord: two detuned saws a note, low-passed, wide in the stereo field.</summary>
    public static void Pad(SynthBuffer b, float at, float seconds, int[] notes, float amp, float cutoff)
    {
        foreach (int note in notes)
        {
            // Detuning by 0.3 % each way makes the pair beat slowly, about 2.6 times a second at
            // 440 Hz. Amp applies to each saw, so a three-note chord stacks six of them, and the
            // 0.4 s release overlaps whatever follows.
            float hz = Midi(note);
            Tone(b, at, seconds, hz * 0.997f, hz * 0.997f, amp, Saw, attack: 0.25f, release: 0.4f, cutoff: cutoff, pan: -0.6f);
            Tone(b, at, seconds, hz * 1.003f, hz * 1.003f, amp, Saw, attack: 0.25f, release: 0.4f, cutoff: cutoff, pan: 0.6f);
        }
    }
}
