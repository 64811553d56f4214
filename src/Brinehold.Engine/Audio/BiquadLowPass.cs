namespace Brinehold.Engine;

/// <summary>
/// A second-order Butterworth low-pass (RBJ cookbook form) with separate state for the left and
/// right channel. A cut-off of 0 means off.
/// </summary>
internal struct BiquadLowPass
{
    private const float Q = 0.70710678f;

    private float _b0, _b1, _b2, _a1, _a2;
    private Channel _left, _right;
    private float _cutoff;

    public readonly bool Enabled => _cutoff > 0f;

    /// <summary>Sets the cut-off (0 or less switches the filter off). Cheap when unchanged.</summary>
    public void Configure(float cutoff, int sampleRate)
    {
        if (cutoff <= 0f)
        {
            _cutoff = 0f;
            return;
        }

        // Coefficients blow up at and above Nyquist; keep a margin below it.
        cutoff = MathF.Min(cutoff, sampleRate * 0.49f);
        if (cutoff == _cutoff)
        {
            return;
        }

        if (_cutoff <= 0f)
        {
            Reset();
        }

        _cutoff = cutoff;
        double w0 = 2.0 * Math.PI * cutoff / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * Q);
        double a0 = 1.0 + alpha;
        _b0 = (float)((1.0 - cos) * 0.5 / a0);
        _b1 = (float)((1.0 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
    }

    public void Reset()
    {
        _left = default;
        _right = default;
    }

    public void Process(ref float left, ref float right)
    {
        left = _left.Step(left, in this);
        right = _right.Step(right, in this);
    }

    /// <summary>The last two inputs and outputs of one channel.</summary>
    private struct Channel
    {
        private float _x1, _x2, _y1, _y2;

        public float Step(float x, in BiquadLowPass f)
        {
            float y = f._b0 * x + f._b1 * _x1 + f._b2 * _x2 - f._a1 * _y1 - f._a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = Flush(y);
            return y;
        }
    }

    // Denormal state values in a decaying tail slow the filter down a lot on some CPUs.
    private static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;
}
