namespace Brinehold.Engine;

/// <summary>
/// A second-order Butterworth low-pass (RBJ cookbook form) with separate state for the left and
/// right channel. A cut-off of 0 means off.
/// </summary>
internal struct BiquadLowPass
{
    private const float Q = 0.70710678f;

    private float _b0, _b1, _b2, _a1, _a2;
    private float _xl1, _xl2, _yl1, _yl2;
    private float _xr1, _xr2, _yr1, _yr2;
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
        _xl1 = _xl2 = _yl1 = _yl2 = 0f;
        _xr1 = _xr2 = _yr1 = _yr2 = 0f;
    }

    public void Process(ref float left, ref float right)
    {
        float yl = _b0 * left + _b1 * _xl1 + _b2 * _xl2 - _a1 * _yl1 - _a2 * _yl2;
        _xl2 = _xl1;
        _xl1 = left;
        _yl2 = _yl1;
        _yl1 = Flush(yl);
        left = yl;

        float yr = _b0 * right + _b1 * _xr1 + _b2 * _xr2 - _a1 * _yr1 - _a2 * _yr2;
        _xr2 = _xr1;
        _xr1 = right;
        _yr2 = _yr1;
        _yr1 = Flush(yr);
        right = yr;
    }

    // Denormal state values in a decaying tail slow the filter down a lot on some CPUs.
    private static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;
}
