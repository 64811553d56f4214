using static Brinehold.Audio.SynthInstruments;

namespace Brinehold.Audio;

/// <summary>
/// The intro comic's sounds, synthesised in code like the rest of the game's bank and kept once
/// made: a slow, tense music bed in D minor that loops without a seam, and short cues for beats
/// popping in, radar blips, slammed panels, sliding panels and the page turn.
/// </summary>
public static class StoryAudioBank
{
    private static readonly Lazy<AudioClip>[] s_clips = Enum.GetValues<StoryAudioCue>()
        .Select(cue => new Lazy<AudioClip>(() => Create(cue), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    /// <summary>The clip of <paramref name="cue"/>; generated the first time it is asked for.</summary>
    public static AudioClip Get(StoryAudioCue cue)
    {
        int index = (int)cue;
        if ((uint)index >= (uint)s_clips.Length) throw new ArgumentOutOfRangeException(nameof(cue), cue, "Not a story sound.");
        return s_clips[index].Value;
    }

    /// <summary>The clip named <paramref name="name"/> (a <see cref="StoryAudioCue"/> member, any case), or null for a blank or unknown name.</summary>
    public static AudioClip? Find(string? name) =>
        !string.IsNullOrWhiteSpace(name) && Enum.TryParse<StoryAudioCue>(name.Trim(), ignoreCase: true, out var cue) && Enum.IsDefined(cue)
            ? Get(cue)
            : null;

    private static AudioClip Create(StoryAudioCue cue)
    {
        var rng = new XorShift32(unchecked((uint)((int)cue + 101) * 2654435761u) ^ 0x2F6B3A1Du);
        SynthBuffer b = cue switch
        {
            StoryAudioCue.StoryMusic => StoryMusic(ref rng),
            StoryAudioCue.RevealPop => Pop(ref rng),
            StoryAudioCue.RevealBlip => Blip(),
            StoryAudioCue.RevealThud => Thud(ref rng),
            StoryAudioCue.RevealSwish => Swish(ref rng),
            StoryAudioCue.PageTurn => PageTurn(ref rng),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "No sound for this cue."),
        };
        return b.ToClip("Story" + cue);
    }

    // Four bars of a low pad under a slow pulse and a sparse bell line: night, distance, a threat coming.
    private static SynthBuffer StoryMusic(ref XorShift32 rng)
    {
        const float beat = 60f / 72f;
        int[][] chords = [[50, 53, 57], [46, 50, 53], [43, 46, 50], [45, 49, 52]];
        int[] melody = [74, 72, 69, 70, 69, 65, 67, 69];
        var b = new SynthBuffer(SynthBuffer.Frames(16 * beat), stereo: true, wrap: true);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar];
            Pad(b, t0, 4 * beat - 0.05f, chord, 0.045f, 800f);
            Tone(b, t0, 3.8f * beat, Midi(chord[0] - 24), Midi(chord[0] - 24), 0.22f, Sine, 0.3f, 0.6f);
            for (int step = 0; step < 4; step++)
            {
                Kick(b, t0 + step * beat, step == 0 ? 0.3f : 0.14f);
                Hat(b, ref rng, t0 + step * beat + beat * 0.5f, 0.05f, step % 2 == 0 ? -0.4f : 0.4f);
            }
            Bell(b, t0 + 0.5f * beat, Midi(melody[bar * 2]), 2.2f, 0.08f, ratio: 2f, index: 0.8f, pan: -0.25f);
            Bell(b, t0 + 2.5f * beat, Midi(melody[bar * 2 + 1]), 2.2f, 0.07f, ratio: 2f, index: 0.8f, pan: 0.25f);
        }
        b.Normalize(0.7f);
        return b;
    }

    // A soft paper pop: a short band of noise and a rising click.
    private static SynthBuffer Pop(ref XorShift32 rng)
    {
        var b = new SynthBuffer(0.25f, stereo: false);
        Noise(b, ref rng, 0f, 0.06f, 0.5f, 1, 1800f, 3200f, q: 1.2f, attack: 0.001f, decay: 0.02f);
        Tone(b, 0f, 0.09f, 380f, 760f, 0.5f, Sine, 0.002f, 0.06f);
        b.Normalize(0.8f);
        return b;
    }

    // A radar return: a clean high sine with a short echo.
    private static SynthBuffer Blip()
    {
        var b = new SynthBuffer(0.45f, stereo: false);
        Tone(b, 0f, 0.08f, 1320f, 1320f, 0.5f, Sine, 0.002f, 0.05f);
        Tone(b, 0.16f, 0.08f, 1320f, 1320f, 0.18f, Sine, 0.002f, 0.05f);
        b.Normalize(0.7f);
        return b;
    }

    // A slammed panel: a dull body hit under a crack.
    private static SynthBuffer Thud(ref XorShift32 rng)
    {
        var b = new SynthBuffer(0.5f, stereo: false);
        Kick(b, 0f, 0.9f);
        Noise(b, ref rng, 0f, 0.12f, 0.45f, 0, 2400f, 500f, q: 0.7f, attack: 0.0005f, decay: 0.04f);
        b.Normalize(0.9f);
        return b;
    }

    // A panel sliding in: a quick filtered air sweep.
    private static SynthBuffer Swish(ref XorShift32 rng)
    {
        var b = new SynthBuffer(0.35f, stereo: true);
        Noise(b, ref rng, 0f, 0.3f, 0.6f, 1, 700f, 4200f, q: 0.9f, attack: 0.06f, decay: 0.12f, pan: -0.2f);
        b.Normalize(0.7f);
        return b;
    }

    // Turning a page: two dry paper rustles.
    private static SynthBuffer PageTurn(ref XorShift32 rng)
    {
        var b = new SynthBuffer(0.5f, stereo: true);
        Noise(b, ref rng, 0f, 0.18f, 0.5f, 2, 3000f, 5200f, q: 0.6f, attack: 0.02f, decay: 0.06f, pan: 0.3f);
        Noise(b, ref rng, 0.14f, 0.22f, 0.4f, 1, 2600f, 1400f, q: 0.7f, attack: 0.01f, decay: 0.07f, pan: -0.3f);
        b.Normalize(0.6f);
        return b;
    }
}
