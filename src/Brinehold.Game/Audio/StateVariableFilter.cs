namespace Brinehold.Audio;

/// <summary>
/// A trapezoidal state-variable filter giving low, band and high pass at once; stable for any
/// cut-off below Nyquist, so it can sweep every sample.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public float Low;
    public float Band;
    public float High;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, SynthBuffer.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff / SynthBuffer.Rate);
        _k = 1f / MathF.Max(0.05f, q);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}
