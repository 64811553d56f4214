/*
 * Turns a sound key into a finished clip through a recipe of layered tones and noise. Create seeds
 * a random stream, runs the key's recipe, passes the buffer to GameAudioLevels.Balance and
 * converts it to a clip, in that order. Looping recipes either write into a wrapping buffer, for
 * separate notes, or go through Continuous, for unbroken noise and engines; the others start with
 * OneShot and end with Finish. The stream goes by reference from layer to layer, so the order of
 * the draws is part of the sound.
 */
using static Brinehold.Audio.SynthInstruments;

namespace Brinehold.Audio;

/// <summary>
/// Makes the sound of every <see cref="GameAudioKey"/> in code. Each key has its own seed, so a key
/// always sounds the same. Loops (sea, wind, rain, engines, music) join end to start without a seam.
/// </summary>
internal static class GameAudioSynthesizer
{
    /// <summary>
    /// Recipes count phase in cycles; this factor turns it into the radians that MathF.Sin takes.
    /// </summary>
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Reached through the clip bank, which keeps the result and may make different keys in
    /// parallel; the stream and buffer are therefore local to the call. An enum member without an
    /// arm in the switch throws here.
    /// </summary>
    public static AudioClip Create(GameAudioKey key)
    {
        // The key's number picks the seed, so renumbering the enum changes the noise in the
        // sounds. Adding 1 keeps key 0 from making the product 0, and the odd multiplier gives
        // different numbers different seeds, even when the product overflows.
        var rng = new XorShift32(unchecked((uint)((int)key + 1) * 2654435761u) ^ 0x5BD1E995u);
        // The keys that GameAudioLibrary.DefaultsOf marks as looping need a recipe that joins at
        // the ends: a wrapping buffer or Continuous. A one-shot recipe under a looping key would
        // be heard with a break at each repeat.
        SynthBuffer b = key switch
        {
            GameAudioKey.MenuMusic => MenuMusic(ref rng),
            GameAudioKey.GameplayMusic => GameplayMusic(ref rng),
            GameAudioKey.FirstLoading => FirstLoading(),
            GameAudioKey.UIButtonClick => ButtonClick(ref rng),
            GameAudioKey.DroneMoving => DroneMoving(ref rng),
            GameAudioKey.DroneExplosion => Explosion(ref rng, 1.6f, 0.7f, 0.8f, 0.8f),
            GameAudioKey.MissileComing => MissileComing(ref rng),
            GameAudioKey.MissileExplosion => Explosion(ref rng, 2.2f, 1f, 1f, 1f),
            GameAudioKey.MachineGunFire => MachineGunFire(ref rng),
            GameAudioKey.HeartbeatLowHealth => Heartbeat(ref rng),
            GameAudioKey.WeaponIntercepted => WeaponIntercepted(),
            GameAudioKey.Kill => Kill(ref rng),
            GameAudioKey.Upgrade => Upgrade(),
            GameAudioKey.PurchaseCoin => PurchaseCoin(),
            GameAudioKey.PurchaseOil => PurchaseOil(),
            GameAudioKey.UnlockWeapon => UnlockWeapon(ref rng),
            GameAudioKey.OpenChest => OpenChest(ref rng),
            GameAudioKey.Error => ErrorBuzz(),
            GameAudioKey.Win => Win(),
            GameAudioKey.Lose => Lose(),
            GameAudioKey.AmbientWind => Wind(ref rng, 8f, 520f, 0.55f, 1.4f, 0.55f),
            GameAudioKey.AmbientSeagull => Seagulls(ref rng),
            GameAudioKey.AmbientOcean => Ocean(ref rng),
            GameAudioKey.HostileShipPassed => HostileShipPassed(),
            GameAudioKey.RadioGlitch => RadioGlitch(ref rng),
            GameAudioKey.KillStreakBadge => KillStreakBadge(ref rng),
            GameAudioKey.WaterSplash => WaterSplash(ref rng),
            GameAudioKey.WhiteTransition => WhiteTransition(ref rng),
            GameAudioKey.ShipDestroyedByGunExplosion => ShipDestroyed(ref rng),
            GameAudioKey.WeaponInterceptExplosion => InterceptExplosion(ref rng),
            GameAudioKey.CinematicDroneWind => CinematicWind(ref rng),
            GameAudioKey.StartButton => StartButton(ref rng),
            GameAudioKey.AmbientRain => Rain(ref rng),
            GameAudioKey.TutorialAppearing => TutorialAppearing(),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No sound for this key."),
        };
        // Must come after the recipe and before the clip is made, as it rewrites the samples. The
        // peaks that recipes normalise to are therefore interim levels. MachineGunFire, for
        // example, has a target of -16 dB and a default volume of 0.65 (about -3.7 dB), so its
        // clip is brought to about -12.3 dB.
        GameAudioLevels.Balance(key, b);
        return b.ToClip(key.ToString());
    }

    // ---- music beds -------------------------------------------------------------------------

    private static SynthBuffer MenuMusic(ref XorShift32 rng)
    {
        // 90 beats a minute, or 0.667 s a beat. Four bars of four beats give a loop of about 10.7
        // s.
        const float beat = 60f / 90f;
        // One row of note numbers a bar: A minor, F, C and G. The arpeggio picks from a row with
        // step % 3, so a row needs at least three notes.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 55, 64], [55, 59, 62]];
        // The length must be a whole number of bars or the beat stumbles at the repeat. Wrapping
        // lets what rings past the last bar carry on under the first.
        var b = new SynthBuffer(SynthBuffer.Frames(16 * beat), stereo: true, wrap: true);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar];
            Pad(b, t0, 4 * beat - 0.1f, chord, 0.05f, 1300f);
            Tone(b, t0, 1.5f * beat, Midi(chord[0] - 12), Midi(chord[0] - 12), 0.28f, Triangle, 0.01f, 0.3f);
            Tone(b, t0 + 2 * beat, 1.5f * beat, Midi(chord[0] - 12), Midi(chord[0] - 12), 0.22f, Triangle, 0.01f, 0.3f);
            for (int step = 0; step < 8; step++)
            {
                // Eight steps over three notes, an octave up for the first half of the bar and two
                // octaves up for the second. Bar 0 plays 69, 72, 76, 69, then 84, 88, 81, 84.
                int note = chord[step % 3] + (step >= 4 ? 24 : 12);
                float pan = step % 2 == 0 ? -0.35f : 0.35f;
                Bell(b, t0 + step * beat * 0.5f, Midi(note), 0.9f, 0.07f, ratio: 2f, index: 0.9f, pan: pan);
            }

            Kick(b, t0, 0.35f);
            Kick(b, t0 + 2.5f * beat, 0.2f);
            for (int step = 0; step < 4; step++)
            {
                Hat(b, ref rng, t0 + (step + 0.5f) * beat, 0.05f, 0.3f);
            }
        }

        // Done once, after the last layer, so the levels above only set the balance between layers
        // and may add up to more than 1.
        b.Normalize(0.7f);
        return b;
    }

    private static SynthBuffer GameplayMusic(ref XorShift32 rng)
    {
        // Half a second a beat is 120 beats a minute, so the sixteen beats last 8 s.
        const float beat = 0.5f;
        // D minor, B flat, C and A; the closing A major chord leads back to the D minor of the
        // first bar.
        int[][] chords = [[50, 53, 57], [46, 50, 53], [48, 52, 55], [45, 49, 52]];
        var b = new SynthBuffer(SynthBuffer.Frames(16 * beat), stereo: true, wrap: true);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar];
            Pad(b, t0, 4 * beat - 0.05f, chord, 0.035f, 900f);
            for (int eighth = 0; eighth < 8; eighth++)
            {
                // The fourth and eighth notes jump an octave: bar 0 plays 38, 38, 38, 50 twice.
                // Each note is held for 0.19 s of its 0.25 s, which keeps repeated notes apart.
                int note = chord[0] - 12 + (eighth % 4 == 3 ? 12 : 0);
                Tone(b, t0 + eighth * beat / 2, beat / 2 - 0.06f, Midi(note), Midi(note), 0.22f, Saw, 0.003f, 0.05f, cutoff: 700f);
            }

            // In beats from the start of the bar: on the first beat, halfway through the second
            // and on the fourth.
            foreach (float stab in new[] { 0f, 1.5f, 3f })
            {
                foreach (int n in chord)
                {
                    // Odd and even note numbers go to opposite sides, so a chord is spread without
                    // a pan table. In bar 0, note 50 goes one way and 53 and 57 the other.
                    Tone(b, t0 + stab * beat, 0.12f, Midi(n + 12), Midi(n + 12), 0.05f, Square, 0.002f, 0.12f, cutoff: 2500f,
                        pan: n % 2 == 0 ? -0.4f : 0.4f);
                }
            }

            for (int q = 0; q < 4; q++)
            {
                Kick(b, t0 + q * beat, 0.5f);
                // Counting from 0, beats 1 and 3 are the second and fourth of the bar. The snare
                // draws from the same stream as the hats below, so adding or moving a hit changes
                // the noise of those after it.
                if (q % 2 == 1)
                {
                    Snare(b, ref rng, t0 + q * beat, 0.35f);
                }
            }

            for (int s = 0; s < 8; s++)
            {
                // The quarter-beat shift puts the hats between the bass eighths: 0.125 s, 0.375 s
                // and so on from the start of the bar.
                Hat(b, ref rng, t0 + s * beat / 2 + beat / 4, s % 2 == 0 ? 0.07f : 0.045f, s % 2 == 0 ? -0.3f : 0.3f);
            }

            // Three falling drum tones fill the last beat of the last bar and lead into the
            // repeat. Each drops to 70% of its pitch, the first from 160 to 112 Hz.
            if (bar == 3)
            {
                foreach ((float at, float hz) in new[] { (3.25f, 160f), (3.5f, 130f), (3.75f, 105f) })
                {
                    Tone(b, t0 + at * beat, 0.12f, hz, hz * 0.7f, 0.3f, Sine, 0.001f, 0.15f);
                }
            }
        }

        b.Normalize(0.7f);
        return b;
    }

    // ---- loops ------------------------------------------------------------------------------

    /// <summary>Renders a continuous sound a little longer than the loop and folds it seamlessly.</summary>
    private static SynthBuffer Continuous(float seconds, bool stereo, Action<SynthBuffer> render)
    {
        int loop = SynthBuffer.Frames(seconds);
        // Half a second, or a quarter of the loop when that is less. The quarter only counts for
        // loops under 2 s.
        int fade = SynthBuffer.Frames(MathF.Min(0.5f, seconds * 0.25f));
        // The extra frames hold the sound as it goes on past the loop's end, and the fold needs
        // them, so render must fill the whole buffer and not stop at the loop length. Wrapping is
        // off so that these frames stay apart from the start.
        var b = new SynthBuffer(loop + fade, stereo, wrap: false);
        render(b);
        // Noise has no period and relies on the fold alone. Oscillators in render should also make
        // whole cycles in the loop, so that the extra frames are in phase with the start they are
        // folded into.
        return b.FoldIntoLoop(loop, fade);
    }

    private static SynthBuffer Wind(ref XorShift32 rng, float seconds, float centreHz, float spread, float q, float peak)
    {
        // A lambda cannot capture a ref parameter, so the stream goes in through a local. The
        // other recipes built on Continuous do the same.
        var seed = rng;
        SynthBuffer b = Continuous(seconds, stereo: true, buffer =>
        {
            var r = seed;
            var left = new StateVariableFilter();
            var right = new StateVariableFilter();
            for (int i = 0; i < buffer.Length; i++)
            {
                // Position as a fraction of the loop; it passes 1 in the extra frames. The gusts
                // make one, two or three whole cycles per unit, so they meet themselves at the
                // seam.
                float t = i / (float)SynthBuffer.Rate / seconds;
                // The two sines add up to at most 0.5 either way, so a gust stays within 0..1. The
                // right side has other phases and a different second rate, which makes the two
                // sides swell at different times.
                float gustL = 0.5f + 0.3f * MathF.Sin(TwoPi * t) + 0.2f * MathF.Sin(TwoPi * 3f * t + 1.3f);
                float gustR = 0.5f + 0.3f * MathF.Sin(TwoPi * t + 0.9f) + 0.2f * MathF.Sin(TwoPi * 2f * t + 2.1f);
                // The filters are retuned every 32 frames. Frame 0 is one of them, so they are
                // tuned before their first sample.
                if ((i & 31) == 0)
                {
                    // A gust moves the centre by up to the spread either way: 520 Hz with 0.55
                    // runs from 234 to 806 Hz. The spread must stay below 1 or a lull would take
                    // the frequency to zero or less.
                    left.Set(centreHz * (1f + spread * (gustL - 0.5f) * 2f), q);
                    right.Set(centreHz * (1f + spread * (gustR - 0.5f) * 2f), q);
                }

                left.Process(r.Bipolar());
                right.Process(r.Bipolar());
                buffer.Left[i] = left.Band * (0.3f + 0.7f * gustL * gustL);
                // Right exists only in a stereo buffer, so the ! rests on the stereo: true passed
                // above.
                buffer.Right![i] = right.Band * (0.3f + 0.7f * gustR * gustR);
            }
        });
        b.Normalize(peak);
        return b;
    }

    private static SynthBuffer CinematicWind(ref XorShift32 rng)
    {
        SynthBuffer wind = Wind(ref rng, 6f, 950f, 0.7f, 2.4f, 0.6f);
        var seed = rng;
        var rumble = new StateVariableFilter();
        rumble.Set(140f, 0.7f);
        // The filter and the stream live outside the lambda and keep their state between calls;
        // this works because Continuous calls render just once.
        var r = seed;
        // A low rumble on top of the rush; its own fold keeps the loop seamless.
        SynthBuffer low = Continuous(6f, stereo: false, buffer =>
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                rumble.Process(r.Bipolar());
                buffer.Left[i] = rumble.Low;
            }
        });
        // Wind came back with a peak of 0.6, so bringing the rumble to 0.35 fixes the mix between
        // them. The sum is normalised again below.
        low.Normalize(0.35f);
        // Indexes the rumble by the wind's length, so both must be made with the same number of
        // seconds.
        for (int i = 0; i < wind.Length; i++)
        {
            wind.Add(i, low.Left[i]);
        }

        wind.Normalize(0.75f);
        return wind;
    }

    /// <summary>
    /// Surf: a low-passed roar that rises and falls in slow, smooth swells (two a loop, with a
    /// gentler third), each crest breaking into a brighter wash that rushes in and drains away.
    /// Every swell is a whole number of cycles over the loop and the breaks wrap around it, so the
    /// loop joins end to start without a seam.
    /// </summary>
    private static SynthBuffer Ocean(ref XorShift32 rng)
    {
        const float seconds = 12f;
        var seed = rng;
        SynthBuffer b = Continuous(seconds, stereo: true, buffer =>
        {
            var r = seed;
            var bodyL = new StateVariableFilter();
            var bodyR = new StateVariableFilter();
            float brownL = 0f, brownR = 0f;
            for (int i = 0; i < buffer.Length; i++)
            {
                float t = i / (float)SynthBuffer.Rate / seconds;
                float swellL = Swell(t, 0f);
                // The offset delays the two main swells by 0.0875 of their 6 s cycle, about half a
                // second, so the surf seems to move from left to right.
                float swellR = Swell(t, 0.35f);
                if ((i & 31) == 0)
                {
                    bodyL.Set(260f + 520f * swellL, 0.55f);
                    bodyR.Set(260f + 520f * swellR, 0.55f);
                }

                // Brown noise keeps the roar deep; the low-pass takes the rest of the hiss away.
                brownL = brownL * 0.995f + r.Bipolar() * 0.1f;
                // The factor of 0.995 lets old noise leak away; without it the running sum would
                // wander ever further from zero.
                brownR = brownR * 0.995f + r.Bipolar() * 0.1f;
                bodyL.Process(brownL);
                bodyR.Process(brownR);
                buffer.Left[i] = bodyL.Low * (0.3f + 0.7f * swellL);
                buffer.Right![i] = bodyR.Low * (0.3f + 0.7f * swellR);
            }
        });

        // The breaks, near the two main crests, one to each side; written around the loop's end where they reach it.
        float peak = Peak(b);
        // The roar is not normalised yet, so the breaks are scaled by its peak. The left swell
        // crests near 1.5 s and 7.5 s, and the first two breaks start just ahead, reaching full
        // strength 0.35 s in. The third runs from 10.9 to 13.5 s, past the 12 s loop, and depends
        // on the wrap.
        WaveBreak(b, ref rng, 1.2f, 3.8f, 0.55f * peak, -0.35f);
        WaveBreak(b, ref rng, 7.1f, 4.2f, 0.6f * peak, 0.4f);
        WaveBreak(b, ref rng, 10.9f, 2.6f, 0.3f * peak, 0.05f);
        b.Normalize(0.7f);
        return b;
    }

    // 0..1, smooth everywhere: two swells per loop and a smaller one three times a loop.
    private static float Swell(float loopPhase, float offset)
    {
        // The weights 0.34 and 0.16 add up to 0.5, so the clamp below only catches rounding. The
        // offset shifts phase and leaves the cycle counts whole, so a different offset still
        // loops. With offset 0 the crests differ: about 0.77 at phase 0.125 and 0.91 at 0.625.
        float s = 0.5f + 0.34f * MathF.Sin(TwoPi * (2f * loopPhase - offset * 0.25f))
            + 0.16f * MathF.Sin(TwoPi * (3f * loopPhase + 0.2f + offset * 0.5f));
        return Math.Clamp(s, 0f, 1f);
    }

    private static float Peak(SynthBuffer b)
    {
        // Starts just above zero, so the result is positive even for a silent buffer.
        float max = 1e-6f;
        for (int i = 0; i < b.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(b.Left[i]));
            if (b.Right is { } r) max = MathF.Max(max, MathF.Abs(r[i]));
        }

        return max;
    }

    /// <summary>
    /// One wave breaking: filtered noise that swells in over a third of a second (a smooth
    /// curve, no corner), then drains away over the rest while its filter closes from bright spray to a low wash.
    /// </summary>
    private static void WaveBreak(SynthBuffer b, ref XorShift32 rng, float at, float seconds, float amp, float pan)
    {
        int start = SynthBuffer.Frames(at);
        int frames = SynthBuffer.Frames(seconds);
        const float rise = 0.35f;
        var wash = new StateVariableFilter();
        var spray = new StateVariableFilter();
        // Equal-power pan: the squares of the two gains add up to the square of amp. A pan of
        // -0.35 gives 0.82 left and 0.57 right. Beyond -1 or 1 a square root would go negative and
        // fill the side with NaN.
        float gl = amp * MathF.Sqrt(0.5f * (1f - pan)), gr = amp * MathF.Sqrt(0.5f * (1f + pan));
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            float u = t / seconds;
            if ((i & 31) == 0)
            {
                // Falls by equal ratios, as the ear hears pitch: 1800 Hz at the start, about 949
                // halfway and 500 at the end.
                wash.Set(1800f * MathF.Pow(500f / 1800f, u), 0.5f);
                spray.Set(3200f * MathF.Pow(1500f / 3200f, u), 0.7f);
            }

            // One draw feeds both filters, so spray and wash are two colours of the same noise and
            // not two separate sounds.
            float x = rng.Bipolar();
            wash.Process(x);
            spray.Process(x);
            float inRise = MathF.Min(1f, t / rise);
            // Smoothstep: 0 to 1 with a flat slope at both ends, so the break comes in without a
            // click. The squared tail below reaches zero at the last frame just as gently.
            float attack = inRise * inRise * (3f - 2f * inRise);
            float tail = 1f - u;
            float env = attack * tail * tail * (0.6f + 0.4f * MathF.Exp(-t * 1.5f));
            float s = wash.Low * 0.8f + spray.Band * 0.35f * MathF.Exp(-t * 1.2f);
            // The index may run past the buffer's end; Ocean's last break does.
            b.Add(start + i, s * env * gl, s * env * gr);
        }
    }

    private static SynthBuffer Rain(ref XorShift32 rng)
    {
        const float seconds = 6f;
        var seed = rng;
        SynthBuffer b = Continuous(seconds, stereo: true, buffer =>
        {
            var r = seed;
            var hissL = new StateVariableFilter();
            var hissR = new StateVariableFilter();
            var bed = new StateVariableFilter();
            hissL.Set(4200f, 0.5f);
            hissR.Set(4500f, 0.5f);
            bed.Set(900f, 0.6f);
            for (int i = 0; i < buffer.Length; i++)
            {
                hissL.Process(r.Bipolar());
                hissR.Process(r.Bipolar());
                bed.Process(r.Bipolar());
                // Each side has its own hiss, which makes the rain wide, while the low bed is
                // shared and stays in the middle.
                buffer.Left[i] = hissL.High * 0.3f + bed.Low * 0.35f;
                buffer.Right![i] = hissR.High * 0.3f + bed.Low * 0.35f;
            }
        });
        // The drops go in after the fold, at any point of the finished loop, about 23 a second.
        // Arguments are evaluated from left to right, so each drop draws its pitch, time, level
        // and pan before its noise; reordering them changes the whole shower.
        for (int d = 0; d < 140; d++)
        {
            float hz = rng.Range(2000f, 6500f);
            Noise(b, ref rng, rng.Range(0f, seconds), 0.02f, rng.Range(0.15f, 0.5f), 1, hz, hz * 0.8f, q: 3f,
                attack: 0.0005f, decay: 0.004f, pan: rng.Bipolar() * 0.8f);
        }

        b.Normalize(0.6f);
        return b;
    }

    private static SynthBuffer Seagulls(ref XorShift32 rng)
    {
        var b = new SynthBuffer(SynthBuffer.Frames(10f), stereo: true, wrap: true);
        foreach ((float at, float pan, float pitch) in new[] { (1.1f, -0.5f, 1f), (1.55f, -0.5f, 0.95f), (5.8f, 0.6f, 1.1f), (6.3f, 0.6f, 1.05f), (6.8f, 0.6f, 1.12f) })
        {
            float hz = 1050f * pitch * rng.Range(0.97f, 1.03f);
            // A cry is two tones joined end to end: a 0.06 s rise, then a longer fall that starts
            // at the pitch and time where the rise stops. With pitch 1 and no random shift it goes
            // 1050, 1627.5, 840 Hz. Change the 1.55 or the 0.06 in both lines together.
            Tone(b, at, 0.06f, hz, hz * 1.55f, 0.35f, Triangle, 0.01f, 0.0f, cutoff: 4000f, pan: pan, vibratoHz: 30f, vibratoDepth: 0.015f);
            Tone(b, at + 0.06f, 0.28f, hz * 1.55f, hz * 0.8f, 0.35f, Triangle, 0.001f, 0.06f, cutoff: 4000f, pan: pan, vibratoHz: 27f, vibratoDepth: 0.025f);
        }

        b.Normalize(0.6f);
        return b;
    }

    private static SynthBuffer DroneMoving(ref XorShift32 rng)
    {
        const float seconds = 2f;
        var seed = rng;
        SynthBuffer b = Continuous(seconds, stereo: false, buffer =>
        {
            var r = seed;
            // Close but unequal pitches beat against each other, 2.5 to 3.5 times a second between
            // neighbours. Each must make whole cycles in the 2 s loop: 118 Hz makes 236 and 121.5
            // Hz makes 243. A value such as 118.3 would not meet itself at the seam.
            float[] rotors = [118f, 121.5f, 124f, 127.5f];
            var tone = new StateVariableFilter();
            var air = new StateVariableFilter();
            tone.Set(1800f, 0.8f);
            air.Set(650f, 0.9f);
            for (int i = 0; i < buffer.Length; i++)
            {
                float t = i / (float)SynthBuffer.Rate;
                float s = 0f;
                foreach (float hz in rotors)
                {
                    s += Saw(hz * t) * (0.6f + 0.4f * MathF.Sin(TwoPi * 2f * hz * t));
                }

                tone.Process(s * 0.25f);
                air.Process(r.Bipolar());
                buffer.Left[i] = tone.Low + air.Band * 0.6f;
            }
        });
        b.Normalize(0.6f);
        return b;
    }

    private static SynthBuffer MissileComing(ref XorShift32 rng)
    {
        const float seconds = 2f;
        var seed = rng;
        SynthBuffer b = Continuous(seconds, stereo: false, buffer =>
        {
            var r = seed;
            var roar = new StateVariableFilter();
            var rumble = new StateVariableFilter();
            roar.Set(2400f, 0.7f);
            rumble.Set(120f, 0.8f);
            for (int i = 0; i < buffer.Length; i++)
            {
                float t = i / (float)SynthBuffer.Rate;
                float flutter = 0.8f + 0.2f * MathF.Sin(TwoPi * 8f * t);
                roar.Process(r.Bipolar());
                rumble.Process(r.Bipolar());
                // The inner sine bends the 2100 Hz whistle by 15 Hz either way (3 times 5). The
                // rates 2100, 8 and 5 Hz all complete whole cycles in 2 s.
                float whistle = MathF.Sin(TwoPi * 2100f * t + 3f * MathF.Sin(TwoPi * 5f * t)) * 0.06f;
                buffer.Left[i] = roar.Low * flutter * 0.6f + rumble.Low * 1.5f + whistle;
            }
        });
        b.Normalize(0.65f);
        return b;
    }

    private static SynthBuffer Heartbeat(ref XorShift32 rng)
    {
        // The loop length is the pulse: one double beat every 0.9 s, about 67 a minute. The
        // second, softer thump comes at 0.3 s and the rest is the pause.
        var b = new SynthBuffer(SynthBuffer.Frames(0.9f), stereo: false, wrap: true);
        Tone(b, 0f, 0.08f, 72f, 45f, 0.9f, Sine, 0.004f, 0.12f);
        Noise(b, ref rng, 0f, 0.1f, 0.4f, 0, 220f, 120f, attack: 0.003f, decay: 0.03f);
        Tone(b, 0.3f, 0.07f, 82f, 50f, 0.7f, Sine, 0.004f, 0.11f);
        Noise(b, ref rng, 0.3f, 0.1f, 0.3f, 0, 240f, 130f, attack: 0.003f, decay: 0.03f);
        b.Normalize(0.85f);
        return b;
    }

    // ---- one-shots --------------------------------------------------------------------------

    private static SynthBuffer OneShot(float seconds, bool stereo = false) => new(seconds, stereo);

    /// <summary>
    /// Last step of a one-shot. Layers may add up to more than 1 before it, so nothing may be added
    /// to the buffer afterwards.
    /// </summary>
    private static SynthBuffer Finish(SynthBuffer b, float peak = 0.9f)
    {
        b.Normalize(peak);
        return b;
    }

    /// <summary>
    /// Shared by two keys: the drone's blast is shorter and duller (1.6 s, brightness 0.7) than the
    /// missile's (2.2 s, all at 1).
    /// </summary>
    private static SynthBuffer Explosion(ref XorShift32 rng, float seconds, float brightness, float body, float crackle)
    {
        var b = OneShot(seconds, stereo: true);
        Blast(b, ref rng, 0f, seconds, 1f, brightness, body, crackle);
        return Finish(b);
    }

    private static SynthBuffer ShipDestroyed(ref XorShift32 rng)
    {
        var b = OneShot(2.6f, stereo: true);
        Blast(b, ref rng, 0f, 2.4f, 1f, 0.9f, 1.1f, 1.6f);
        // A second, weaker blast at 0.28 s overlaps the first, and the eight debris hits follow
        // between 0.4 and 1.8 s, which leaves them room to end inside the 2.6 s.
        Blast(b, ref rng, 0.28f, 1.6f, 0.55f, 0.6f, 0.6f, 1.2f);
        for (int i = 0; i < 8; i++)
        {
            float hz = rng.Range(600f, 2500f);
            Noise(b, ref rng, rng.Range(0.4f, 1.8f), 0.06f, 0.25f, 1, hz, hz * 0.6f, q: 2f, attack: 0.001f, decay: 0.015f, pan: rng.Bipolar());
        }

        return Finish(b);
    }

    private static SynthBuffer InterceptExplosion(ref XorShift32 rng)
    {
        var b = OneShot(1.3f, stereo: true);
        // The sharp crack gets a 5 ms head start on the blast, so it is heard as the hit that sets
        // it off.
        Noise(b, ref rng, 0f, 0.08f, 0.9f, 1, 3200f, 1500f, q: 0.7f, attack: 0.0005f, decay: 0.015f);
        Blast(b, ref rng, 0.005f, 1.3f, 0.8f, 1.1f, 0.55f, 0.8f);
        return Finish(b);
    }

    private static SynthBuffer MachineGunFire(ref XorShift32 rng)
    {
        var b = OneShot(0.25f);
        Noise(b, ref rng, 0f, 0.05f, 1f, 1, 2600f, 1800f, q: 0.8f, attack: 0.0003f, decay: 0.012f);
        Noise(b, ref rng, 0f, 0.22f, 0.8f, 0, 1400f, 400f, q: 0.7f, attack: 0.001f, decay: 0.05f);
        Tone(b, 0f, 0.03f, 110f, 55f, 0.7f, Sine, 0.001f, 0.06f);
        return Finish(b);
    }

    private static SynthBuffer ButtonClick(ref XorShift32 rng)
    {
        var b = OneShot(0.07f);
        Noise(b, ref rng, 0f, 0.01f, 0.6f, 1, 3200f, 3200f, q: 1.5f, attack: 0.0003f, decay: 0.002f);
        Tone(b, 0f, 0.01f, 1900f, 1500f, 0.5f, Sine, 0.0005f, 0.04f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer StartButton(ref XorShift32 rng)
    {
        var b = OneShot(0.6f, stereo: true);
        Noise(b, ref rng, 0f, 0.03f, 0.6f, 1, 2500f, 1500f, q: 1f, attack: 0.0005f, decay: 0.008f);
        Tone(b, 0f, 0.05f, 90f, 50f, 0.6f, Sine, 0.001f, 0.08f);
        Tone(b, 0.02f, 0.18f, 440f, 880f, 0.25f, Triangle, 0.005f, 0.2f, pan: -0.2f);
        // The C major chord enters at 0.16 s, while the rising sweep (0.02 to 0.2 s) is nearing
        // its top.
        foreach (int n in new[] { 72, 76, 79 })
        {
            Bell(b, 0.16f, Midi(n), 0.4f, 0.14f, ratio: 2f, index: 1.2f, pan: 0.2f);
        }

        return Finish(b);
    }

    private static SynthBuffer FirstLoading()
    {
        var b = OneShot(1.5f, stereo: true);
        for (int i = 0; i < 1; i++)
        {
            int frames = SynthBuffer.Frames(1.5f);
            for (int f = 0; f < frames; f++)
            {
                float t = f / (float)SynthBuffer.Rate;
                float env = Adsr(t, 0.6f, 0.2f, 0.7f, 1.0f, 0.5f);
                float hz = 220f * MathF.Pow(2f, MathF.Min(1f, t / 0.9f));
                float index = 0.5f + 2.5f * MathF.Min(1f, t / 0.8f);
                // The pitch doubles over 0.9 s, so the phase is the integral of that curve;
                // multiplying the current pitch by t would run ahead of it. At 0.9 s it has
                // reached about 285.7 cycles, and from there the second term adds a steady 440 Hz
                // without a jump.
                float phase = 220f * (0.9f / MathF.Log(2f)) * (MathF.Pow(2f, MathF.Min(1f, t / 0.9f)) - 1f) + (t > 0.9f ? 440f * (t - 0.9f) : 0f);
                float s = MathF.Sin(TwoPi * phase + index * MathF.Sin(TwoPi * phase * 1.5f)) * env * 0.4f;
                float shimmer = MathF.Sin(TwoPi * hz * 4.01f * t) * env * env * 0.05f;
                // The shimmer has opposite signs on the two sides: it widens the sound and cancels
                // out when they are summed to mono.
                b.Add(f, s + shimmer, s - shimmer);
            }
        }

        return Finish(b, 0.8f);
    }

    private static SynthBuffer WeaponIntercepted()
    {
        var b = OneShot(0.5f);
        Tone(b, 0f, 0.07f, 1320f, 1320f, 0.4f, Square, 0.002f, 0.03f, cutoff: 3500f);
        Tone(b, 0.11f, 0.12f, 1760f, 1760f, 0.4f, Square, 0.002f, 0.12f, cutoff: 3500f);
        Bell(b, 0.11f, 1760f, 0.35f, 0.3f, ratio: 1.5f, index: 1f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer Kill(ref XorShift32 rng)
    {
        var b = OneShot(0.8f, stereo: true);
        Tone(b, 0f, 0.06f, 120f, 60f, 0.7f, Sine, 0.001f, 0.12f);
        Noise(b, ref rng, 0f, 0.2f, 0.4f, 0, 2000f, 300f, attack: 0.001f, decay: 0.05f);
        Bell(b, 0.03f, 880f, 0.7f, 0.35f, ratio: 3f, index: 1.8f, pan: -0.25f);
        Bell(b, 0.09f, 1318.5f, 0.7f, 0.35f, ratio: 3f, index: 1.8f, pan: 0.25f);
        return Finish(b);
    }

    private static SynthBuffer Upgrade()
    {
        var b = OneShot(0.8f, stereo: true);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // The pan steps from -0.3 to 0.3 over the four notes. It follows the index, so more
            // than seven notes would take it past 1.
            Tone(b, i * 0.08f, 0.06f, Midi(notes[i]), Midi(notes[i]), 0.3f, Triangle, 0.003f, 0.25f, pan: -0.3f + 0.2f * i);
            Bell(b, i * 0.08f, Midi(notes[i] + 12), 0.4f, 0.1f, ratio: 2f, index: 0.8f);
        }

        return Finish(b);
    }

    private static SynthBuffer PurchaseCoin()
    {
        var b = OneShot(0.6f, stereo: true);
        Bell(b, 0f, 987.8f, 0.25f, 0.5f, ratio: 3.5f, index: 1.5f, pan: -0.2f);
        Bell(b, 0.08f, 1318.5f, 0.5f, 0.5f, ratio: 3.5f, index: 1.5f, pan: 0.2f);
        return Finish(b);
    }

    private static SynthBuffer PurchaseOil()
    {
        var b = OneShot(0.7f);
        Tone(b, 0f, 0.12f, 90f, 60f, 0.5f, Sine, 0.005f, 0.1f);
        foreach ((float at, float from, float to) in new[] { (0.05f, 280f, 700f), (0.2f, 340f, 850f), (0.33f, 420f, 1000f) })
        {
            Tone(b, at, 0.07f, from, to, 0.45f, Sine, 0.003f, 0.05f);
        }

        return Finish(b);
    }

    private static SynthBuffer UnlockWeapon(ref XorShift32 rng)
    {
        var b = OneShot(1f, stereo: true);
        Noise(b, ref rng, 0f, 0.05f, 0.8f, 1, 1800f, 900f, q: 2f, attack: 0.0005f, decay: 0.01f);
        Noise(b, ref rng, 0.09f, 0.06f, 0.9f, 1, 1200f, 700f, q: 2f, attack: 0.0005f, decay: 0.012f);
        Tone(b, 0.09f, 0.04f, 140f, 70f, 0.6f, Sine, 0.001f, 0.08f);
        foreach (int n in new[] { 60, 64, 67, 72 })
        {
            // The pan comes from the note number: 60, 64, 67 and 72 land at -0.6, -0.2, 0.1 and
            // 0.6.
            Tone(b, 0.15f, 0.45f, Midi(n), Midi(n), 0.12f, Saw, 0.04f, 0.3f, cutoff: 2200f, pan: (n - 66) / 10f);
        }

        return Finish(b);
    }

    private static SynthBuffer OpenChest(ref XorShift32 rng)
    {
        var b = OneShot(1.3f, stereo: true);
        Tone(b, 0f, 0.4f, 85f, 120f, 0.35f, Saw, 0.03f, 0.08f, cutoff: 800f, vibratoHz: 23f, vibratoDepth: 0.08f);
        Noise(b, ref rng, 0.38f, 0.1f, 0.7f, 0, 900f, 300f, attack: 0.001f, decay: 0.03f);
        int[] sparkle = [84, 88, 91, 96, 91, 96];
        for (int i = 0; i < sparkle.Length; i++)
        {
            // The six notes start every 0.06 s from 0.45 s, just after the lid's thud at 0.38 s,
            // and alternate sides.
            Bell(b, 0.45f + i * 0.06f, Midi(sparkle[i]), 0.6f, 0.18f, ratio: 3.5f, index: 1.2f, pan: i % 2 == 0 ? -0.5f : 0.5f);
        }

        return Finish(b);
    }

    // Two soft notes falling a fourth: plainly a "no", with few harmonics so it is not harsher than the clicks around it.
    private static SynthBuffer ErrorBuzz()
    {
        var b = OneShot(0.45f);
        Tone(b, 0f, 0.1f, 466.2f, 466.2f, 0.45f, Triangle, 0.004f, 0.07f, cutoff: 2200f);
        Tone(b, 0f, 0.1f, 932.3f, 932.3f, 0.07f, Sine, 0.004f, 0.05f);
        // The second note sags by about 3%, and its octave in the next line by the same ratio
        // (698.5 to 676 Hz), so the pair stays in tune.
        Tone(b, 0.15f, 0.14f, 349.2f, 338f, 0.45f, Triangle, 0.004f, 0.13f, cutoff: 1800f);
        Tone(b, 0.15f, 0.14f, 698.5f, 676f, 0.07f, Sine, 0.004f, 0.1f);
        return Finish(b, 0.75f);
    }

    private static SynthBuffer Win()
    {
        var b = OneShot(2.1f, stereo: true);
        int[] run = [67, 72, 76];
        for (int i = 0; i < run.Length; i++)
        {
            Brass(b, i * 0.14f, 0.12f, run[i], 0.3f, 0f);
        }

        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            // Four notes sound together here, so each is quieter than those of the run. The pan
            // runs from -0.5 for note 72 to 0.5 for 84.
            Brass(b, 0.45f, 1.1f, n, 0.18f, (n - 78) / 12f);
        }

        Bell(b, 0.45f, Midi(96), 1.2f, 0.08f, ratio: 2f, index: 1f);
        return Finish(b);
    }

    private static SynthBuffer Lose()
    {
        var b = OneShot(2.2f, stereo: true);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
        {
            Brass(b, i * 0.35f, 0.3f, fall[i], 0.3f, 0f);
        }

        // Starts at 1.05 s, the next 0.35 s step after the three falling notes, and goes on down
        // from 64 to 63, doubled an octave below.
        Tone(b, 1.05f, 0.8f, Midi(64), Midi(63), 0.3f, Saw, 0.02f, 0.3f, cutoff: 1100f, vibratoHz: 5f, vibratoDepth: 0.012f);
        Tone(b, 1.05f, 0.8f, Midi(52), Midi(51), 0.25f, Triangle, 0.02f, 0.3f);
        return Finish(b);
    }

    private static void Brass(SynthBuffer b, float at, float seconds, int note, float amp, float pan)
    {
        float hz = Midi(note);
        Tone(b, at, seconds, hz, hz, amp, Saw, 0.03f, 0.15f, cutoff: 2000f, pan: pan, vibratoHz: 5.5f, vibratoDepth: 0.004f);
        // A second voice 0.4% sharp beats slowly against the first and thickens it. It takes the
        // opposite side, so a pan of 0 leaves both in the middle.
        Tone(b, at, seconds, hz * 1.004f, hz * 1.004f, amp * 0.6f, Square, 0.04f, 0.15f, cutoff: 1400f, pan: -pan);
    }

    private static SynthBuffer HostileShipPassed()
    {
        var b = OneShot(1.5f, stereo: true);
        Tone(b, 0f, 0.9f, 110f, 108f, 0.4f, Saw, 0.08f, 0.35f, cutoff: 700f, pan: -0.2f);
        Tone(b, 0f, 0.9f, 164.8f, 162f, 0.3f, Saw, 0.08f, 0.35f, cutoff: 700f, pan: 0.2f);
        Tone(b, 0.05f, 0.25f, 880f, 880f, 0.08f, Square, 0.005f, 0.05f, cutoff: 2500f);
        Tone(b, 0.4f, 0.25f, 880f, 880f, 0.08f, Square, 0.005f, 0.05f, cutoff: 2500f);
        return Finish(b);
    }

    private static SynthBuffer RadioGlitch(ref XorShift32 rng)
    {
        var b = OneShot(0.6f);
        int frames = b.Length;
        var band = new StateVariableFilter();
        band.Set(1600f, 1.2f);
        float held = 0f;
        bool open = true;
        for (int i = 0; i < frames; i++)
        {
            // Every 600 frames a draw decides whether the noise is let through. Frame 0 is
            // included, so the first stretch is drawn too.
            if (i % 600 == 0)
            {
                open = rng.Unit() < 0.7f;
            }

            if (i % 6 == 0)
            {
                // Holds each draw for six frames and rounds it to quarters (0.6 becomes 0.5),
                // which gives the coarse digital grit.
                held = MathF.Round(rng.Bipolar() * 4f) / 4f;
            }

            float t = i / (float)SynthBuffer.Rate;
            // The t * t term makes the squeal climb: its pitch is 900 + 2800t Hz, so about 2580 Hz
            // at the end.
            float squeal = MathF.Sin(TwoPi * (900f * t + 1400f * t * t)) * 0.3f;
            // The filter also runs while the noise is shut off, so it rings on across the switch
            // instead of being cut.
            band.Process(open ? held + squeal : squeal * 0.2f);
            b.Add(i, band.Band);
        }

        return Finish(b, 0.75f);
    }

    private static SynthBuffer KillStreakBadge(ref XorShift32 rng)
    {
        var b = OneShot(0.9f, stereo: true);
        Noise(b, ref rng, 0f, 0.35f, 0.5f, 1, 400f, 4500f, q: 1.5f, attack: 0.2f, decay: 0.5f);
        foreach ((int n, float pan) in new[] { (84, -0.4f), (88, 0f), (91, 0.4f) })
        {
            // The bells strike at 0.3 s, as the 0.35 s noise sweep nears its top, so the sweep
            // seems to lead into them.
            Bell(b, 0.3f, Midi(n), 0.6f, 0.25f, ratio: 2.01f, index: 1.4f, pan: pan);
        }

        return Finish(b);
    }

    private static SynthBuffer WaterSplash(ref XorShift32 rng)
    {
        var b = OneShot(1.1f, stereo: true);
        Noise(b, ref rng, 0f, 0.9f, 1f, 1, 2600f, 500f, q: 0.7f, attack: 0.005f, decay: 0.22f);
        Noise(b, ref rng, 0f, 0.15f, 0.5f, 0, 300f, 120f, attack: 0.002f, decay: 0.05f);
        for (int i = 0; i < 14; i++)
        {
            float hz = rng.Range(900f, 2600f);
            // Each droplet chirps up to 1.6 times its starting pitch. The latest starts at 0.85 s,
            // inside the 1.1 s buffer.
            Tone(b, rng.Range(0.15f, 0.85f), 0.02f, hz, hz * 1.6f, 0.15f, Sine, 0.001f, 0.03f, pan: rng.Bipolar() * 0.7f);
        }

        return Finish(b);
    }

    private static SynthBuffer WhiteTransition(ref XorShift32 rng)
    {
        var b = OneShot(1.3f, stereo: true);
        int frames = SynthBuffer.Frames(1.3f);
        var left = new StateVariableFilter();
        var right = new StateVariableFilter();
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            if ((i & 15) == 0)
            {
                // Climbs by equal ratios from 300 to 8000 Hz in 0.9 s, passing about 1549 Hz at
                // 0.45 s, then holds.
                float hz = 300f * MathF.Pow(8000f / 300f, MathF.Min(1f, t / 0.9f));
                left.Set(hz, 1.6f);
                right.Set(hz * 1.1f, 1.6f);
            }

            float env = MathF.Min(1f, t / 0.85f);
            // The right side is worked out first, so this gives the square of the rise times the
            // fade: 0.25 at 0.425 s. The fade starts at 0.95 s and reaches zero at 1.3 s, the
            // buffer's end.
            env *= env * MathF.Min(1f, (1.3f - t) / 0.35f);
            left.Process(rng.Bipolar());
            right.Process(rng.Bipolar());
            b.Add(i, left.Band * env, right.Band * env);
        }

        // Placed at 0.85 s, the moment the rush reaches full level.
        Bell(b, 0.85f, Midi(96), 0.45f, 0.12f, ratio: 1.41f, index: 2f);
        return Finish(b);
    }

    private static SynthBuffer TutorialAppearing()
    {
        var b = OneShot(0.45f);
        Tone(b, 0f, 0.04f, 500f, 900f, 0.4f, Sine, 0.002f, 0.04f);
        // The bell enters at 0.04 s, just as the short 500 to 900 Hz chirp has risen, so the two
        // are heard as one gesture.
        Bell(b, 0.04f, 1760f, 0.4f, 0.3f, ratio: 2f, index: 0.7f);
        return Finish(b, 0.75f);
    }
}
