namespace Brinehold.Engine;

/// <summary>A post-processing setting of type <typeparamref name="T"/>.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    private T _value;

    public VolumeParameter(T value, bool overrideState = false)
    {
        _value = Check(value);
        OverrideState = overrideState;
    }

    public T Value
    {
        get => _value;
        set => _value = Check(value);
    }

    /// <summary>Sets the value and marks it as overriding.</summary>
    public void Override(T value)
    {
        OverrideState = true;
        Value = value;
    }

    /// <summary>Keeps a value in range (clamped parameters).</summary>
    protected virtual T Check(T value) => value;

    /// <summary>The value a weight <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>; steps by default.</summary>
    protected virtual T Interpolate(T from, T to, float t) => t > 0f ? to : from;

    internal override void BlendFrom(VolumeParameter target, float weight)
    {
        if (target is VolumeParameter<T> p) Value = Interpolate(_value, p._value, weight);
    }

    internal override void CopyValueFrom(VolumeParameter other)
    {
        if (other is VolumeParameter<T> p) _value = p._value;
        OverrideState = other.OverrideState;
    }

    internal override VolumeParameter CloneParameter()
    {
        var copy = (VolumeParameter<T>)MemberwiseClone();
        return copy;
    }

    public override string ToString() => $"{_value} (override {OverrideState})";
}
