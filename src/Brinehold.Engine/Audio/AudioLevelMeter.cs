namespace Brinehold.Engine;

/// <summary>The measured level of a sound, in decibels relative to full scale.</summary>
/// <param name="PeakDb">The largest sample magnitude.</param>
/// <param name="RmsDb">The root mean square over the whole sound, all channels together.</param>
/// <param name="LoudnessDb">
/// Gated, frequency-weighted loudness (the broadcast loudness measure: K-weighting, 400 ms blocks
/// overlapping by three quarters, an absolute gate at -70 and a relative gate 10 dB below the
/// mean). A mono sound counts as played on both speakers, so mono and stereo sounds compare as heard.
/// A sound shorter than one block is one block.
/// </param>
public readonly record struct AudioLevels(double PeakDb, double RmsDb, double LoudnessDb);

/// <summary>Measures peak, RMS and loudness of clips, to balance sounds against each other.</summary>
public static class AudioLevelMeter
{
    public const double Silence = -120.0;
    private const double BlockSeconds = 0.4;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    public static AudioLevels Measure(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Measure(clip.Data, clip.Channels, clip.Frequency);
    }

    public static AudioLevels Measure(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        if (channels < 1 || rate < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A sound needs channels and a rate.");
        int frames = interleaved.Length / channels;
        if (frames == 0) return new AudioLevels(Silence, Silence, Silence);

        double peak = 0, sum = 0;
        foreach (float v in interleaved)
        {
            double a = Math.Abs(v);
            if (a > peak) peak = a;
            sum += (double)v * v;
        }

        return new AudioLevels(ToDb(peak), 0.5 * ToDb(sum / interleaved.Length), Loudness(interleaved, channels, rate, frames));
    }

    /// <summary>The largest jump between neighbouring samples of a loop, and the jump from its last sample back to its first.</summary>
    public static (float LargestStep, float Seam) LoopSeam(AudioClip clip)
    {
        var data = clip.Data;
        int ch = clip.Channels;
        float largest = 0f, seam = 0f;
        for (int c = 0; c < ch; c++)
        {
            for (int i = 1; i < clip.Samples; i++) largest = MathF.Max(largest, MathF.Abs(data[i * ch + c] - data[(i - 1) * ch + c]));
            seam = MathF.Max(seam, MathF.Abs(data[c] - data[(clip.Samples - 1) * ch + c]));
        }
        return (largest, seam);
    }

    private static double ToDb(double amplitude) => amplitude > 0 ? Math.Max(Silence, 20.0 * Math.Log10(amplitude)) : Silence;

    private static double Loudness(ReadOnlySpan<float> interleaved, int channels, int rate, int frames)
    {
        // Squared K-weighted samples, summed over the channels as they reach the two speakers.
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(rate);
            var highPass = Biquad.HighPass(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Process(shelf.Process(interleaved[i * channels + c]));
                power[i] += y * y * (channels == 1 ? 2.0 : 1.0);
            }
        }

        int block = Math.Min(frames, Math.Max(1, (int)Math.Round(BlockSeconds * rate)));
        int hop = Math.Max(1, block / 4);
        var prefix = new double[frames + 1];
        for (int i = 0; i < frames; i++) prefix[i + 1] = prefix[i] + power[i];
        var blocks = new List<double>();
        for (int start = 0; start + block <= frames; start += hop) blocks.Add((prefix[start + block] - prefix[start]) / block);

        static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10.0 * Math.Log10(meanSquare) : Silence;
        var audible = blocks.Where(z => Lufs(z) > AbsoluteGate).ToList();
        if (audible.Count == 0) return Silence;
        double gate = Lufs(audible.Average()) + RelativeGate;
        var gated = audible.Where(z => Lufs(z) > gate).ToList();
        return Math.Max(Silence, Lufs((gated.Count > 0 ? gated : audible).Average()));
    }

    // The two stages of the loudness measure's frequency weighting, for any sample rate.
    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad HighShelf(int rate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10.0, gainDb / 20.0);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2.0 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2.0 * (k * k - 1.0) / a0,
                _a2 = (1.0 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1.0 + k / q + k * k;
            return new Biquad
            {
                _b0 = 1.0, _b1 = -2.0, _b2 = 1.0,
                _a1 = 2.0 * (k * k - 1.0) / a0,
                _a2 = (1.0 - k / q + k * k) / a0,
            };
        }

        public double Process(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}
