namespace Brinehold.Engine;

/// <summary>
/// The render-side state of one sounding clip: read position, click-free envelope, smoothed gain
/// and filter memory. Only touched under the mixer's lock.
/// </summary>
internal struct VoicePlayback
{
    public AudioClip? Clip;
    public double Position;
    public float Envelope;
    public float Gain;
    public BiquadLowPass Filter;

    /// <summary>Starts <paramref name="clip"/> from the beginning, silent, at <paramref name="gain"/>.</summary>
    public void Start(AudioClip clip, float gain)
    {
        Clip = clip;
        Position = 0;
        Envelope = 0f;
        Gain = gain;
        Filter.Reset();
    }

    /// <summary>
    /// Adds up to <paramref name="frames"/> frames into <paramref name="output"/>. The envelope moves
    /// toward <paramref name="envelopeTarget"/> and the gain toward <paramref name="gainTarget"/> by
    /// <paramref name="rampStep"/> a frame. When the envelope is and stays at 0 the position holds.
    /// Returns true when a clip without loop ran past its end. An empty <paramref name="output"/>
    /// moves the clip on by the frames without reading a sample (see <see cref="Skip"/>).
    /// </summary>
    public bool Mix(Span<float> output, int frames, double step, float gainTarget, float envelopeTarget,
        bool loop, float cutoff, int sampleRate, float rampStep)
    {
        AudioClip? clip = Clip;
        if (clip is null)
        {
            return true;
        }

        if (output.IsEmpty)
        {
            return Skip(clip, frames, step, gainTarget, envelopeTarget, loop, rampStep);
        }

        Filter.Configure(cutoff, sampleRate);
        float[] data = clip.RawData;
        int length = clip.Samples;
        bool stereo = clip.Channels == 2;
        bool filtered = Filter.Enabled;
        double position = Position;
        float envelope = Envelope;
        float gain = Gain;
        bool ended = false;

        for (int f = 0; f < frames; f++)
        {
            if (envelope == envelopeTarget)
            {
                if (envelope == 0f)
                {
                    break;
                }
            }
            else if (envelope < envelopeTarget)
            {
                envelope = MathF.Min(envelopeTarget, envelope + rampStep);
            }
            else
            {
                envelope = MathF.Max(envelopeTarget, envelope - rampStep);
            }

            if (gain != gainTarget)
            {
                float delta = gainTarget - gain;
                gain = MathF.Abs(delta) <= rampStep ? gainTarget : gain + (delta > 0f ? rampStep : -rampStep);
            }

            int i = (int)position;
            float t = (float)(position - i);
            int j = i + 1;
            if (j >= length)
            {
                j = loop ? 0 : -1;
            }

            float left, right;
            if (stereo)
            {
                float l0 = data[2 * i], r0 = data[2 * i + 1];
                float l1 = j >= 0 ? data[2 * j] : 0f, r1 = j >= 0 ? data[2 * j + 1] : 0f;
                left = l0 + (l1 - l0) * t;
                right = r0 + (r1 - r0) * t;
            }
            else
            {
                float a = data[i];
                float b = j >= 0 ? data[j] : 0f;
                left = right = a + (b - a) * t;
            }

            if (filtered)
            {
                Filter.Process(ref left, ref right);
            }

            float g = gain * envelope;
            output[2 * f] += left * g;
            output[2 * f + 1] += right * g;

            position += step;
            if (position >= length)
            {
                if (!loop || length == 0)
                {
                    ended = true;
                    break;
                }

                position %= length;
            }
        }

        Position = position;
        Envelope = envelope;
        Gain = gain;
        return ended;
    }

    /// <summary>
    /// What <see cref="Mix"/> does to the position, envelope and gain over <paramref name="frames"/>
    /// frames, worked out at once: nothing is heard, so no sample is read and nothing is filtered.
    /// </summary>
    private bool Skip(AudioClip clip, int frames, double step, float gainTarget, float envelopeTarget, bool loop, float rampStep)
    {
        // The clip moves while the envelope sounds; once it has faded to a silent target it holds.
        int moving = frames;
        if (envelopeTarget == 0f)
        {
            moving = Envelope <= 0f ? 0 : Math.Min(frames, (int)MathF.Ceiling(Envelope / MathF.Max(rampStep, 1e-9f)));
        }

        float ramp = rampStep * frames;
        Envelope = Envelope < envelopeTarget ? MathF.Min(envelopeTarget, Envelope + ramp) : MathF.Max(envelopeTarget, Envelope - ramp);
        Gain = Gain < gainTarget ? MathF.Min(gainTarget, Gain + ramp) : MathF.Max(gainTarget, Gain - ramp);

        int length = clip.Samples;
        double position = Position + step * moving;
        if (position >= length)
        {
            if (!loop || length == 0)
            {
                Position = position;
                return true;
            }

            position %= length;
        }

        Position = position;
        return false;
    }
}
