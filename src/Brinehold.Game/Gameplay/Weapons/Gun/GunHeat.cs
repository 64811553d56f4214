namespace Brinehold.Gameplay;

/// <summary>
/// The gun barrel's heat, 0..1: each shot adds its share, and at 1 the gun is overheated and
/// refuses to fire until the barrel has cooled all the way down to 0.
/// </summary>
public sealed class GunHeat
{
    public float Value { get; private set; }

    public bool IsOverheated { get; private set; }

    public float Fill => Mathf.Clamp01(Value);

    public void Reset()
    {
        Value = 0f;
        IsOverheated = false;
    }

    /// <summary>Adds one shot's heat; false (and nothing added) while overheated.</summary>
    public bool TryAddShot(float heat)
    {
        if (IsOverheated) return false;
        Value = Mathf.Clamp01(Value + heat);
        if (Value >= 1f)
        {
            Value = 1f;
            IsOverheated = true;
        }
        return true;
    }

    /// <summary>Cools by <paramref name="ratePerSecond"/> over <paramref name="dt"/>; fully cool clears the overheat.</summary>
    public void Cool(float ratePerSecond, float dt)
    {
        if (Value > 0f) Value = MathF.Max(0f, Value - ratePerSecond * dt);
        if (Value <= 0f)
        {
            Value = 0f;
            IsOverheated = false;
        }
    }
}
