namespace Brinehold.Audio;

/// <summary>
/// A mono or stereo float buffer that generated sounds are written into. A wrapping buffer adds
/// writes past its end at its start, so a loop's ringing tails carry over into its beginning.
/// </summary>
internal sealed class SynthBuffer
{
    public const int Rate = 48000;

    public SynthBuffer(float seconds, bool stereo, bool wrap = false)
        : this(Frames(seconds), stereo, wrap)
    {
    }

    public SynthBuffer(int frames, bool stereo, bool wrap)
    {
        Length = Math.Max(1, frames);
        Left = new float[Length];
        Right = stereo ? new float[Length] : null;
        Wrap = wrap;
    }

    public float[] Left { get; }

    public float[]? Right { get; }

    public int Length { get; }

    public bool Wrap { get; }

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public void Add(int index, float value) => Add(index, value, value);

    public void Add(int index, float left, float right)
    {
        if (Wrap)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if ((uint)index >= (uint)Length)
        {
            return;
        }

        if (Right is { } r)
        {
            Left[index] += left;
            r[index] += right;
        }
        else
        {
            Left[index] += (left + right) * 0.5f;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 1e-9f;
        foreach (float v in Left)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (Right is { } right)
        {
            foreach (float v in right)
            {
                max = MathF.Max(max, MathF.Abs(v));
            }
        }

        Scale(peak / max);
    }

    public void Scale(float factor)
    {
        for (int i = 0; i < Length; i++)
        {
            Left[i] *= factor;
            if (Right is { } r)
            {
                r[i] *= factor;
            }
        }
    }

    /// <summary>
    /// Folds a buffer rendered <paramref name="fadeFrames"/> longer than the loop into a wrapping
    /// buffer of <paramref name="loopFrames"/>: the overhang cross-fades (equal power) into the
    /// start, so the loop's end runs on into its beginning without a seam.
    /// </summary>
    public SynthBuffer FoldIntoLoop(int loopFrames, int fadeFrames)
    {
        if (loopFrames + fadeFrames > Length || fadeFrames <= 0)
        {
            throw new InvalidOperationException("The buffer is too short to fold.");
        }

        var loop = new SynthBuffer(loopFrames, Right is not null, wrap: true);
        Fold(Left, loop.Left, loopFrames, fadeFrames);
        if (Right is { } right)
        {
            Fold(right, loop.Right!, loopFrames, fadeFrames);
        }

        return loop;
    }

    private static void Fold(float[] source, float[] target, int loopFrames, int fadeFrames)
    {
        Array.Copy(source, target, loopFrames);
        for (int i = 0; i < fadeFrames; i++)
        {
            float x = (i + 0.5f) / fadeFrames * MathF.PI * 0.5f;
            target[i] = source[i] * MathF.Sin(x) + source[loopFrames + i] * MathF.Cos(x);
        }
    }

    private static void RemoveOffset(float[] samples)
    {
        double sum = 0;
        foreach (float v in samples)
        {
            sum += v;
        }

        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Makes the clip: a loop loses any constant offset, a one-shot gets a short fade so it ends at rest.</summary>
    public AudioClip ToClip(string name)
    {
        if (Wrap)
        {
            // An offset in a loop wastes headroom and thumps wherever the loop starts or stops;
            // taking off a constant keeps the seam intact.
            RemoveOffset(Left);
            if (Right is { } r)
            {
                RemoveOffset(r);
            }
        }
        else
        {
            int fade = Math.Min(Length, Frames(0.01f));
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                Left[Length - 1 - i] *= g;
                if (Right is { } r)
                {
                    r[Length - 1 - i] *= g;
                }
            }
        }

        if (Right is not { } right)
        {
            return AudioClip.Create(name, Left, 1, Rate);
        }

        var interleaved = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            interleaved[2 * i] = Left[i];
            interleaved[2 * i + 1] = right[i];
        }

        return AudioClip.Create(name, interleaved, 2, Rate);
    }
}
