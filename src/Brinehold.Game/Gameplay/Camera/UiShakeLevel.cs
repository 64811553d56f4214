namespace Brinehold.Gameplay;

/// <summary>One strength of HUD jolt: how far, how long and how much roll.</summary>
public struct UiShakeLevel
{
    public float pixels;
    public float duration;
    public float rotationDegrees;

    public UiShakeLevel(float pixels, float duration, float rotationDegrees)
    {
        this.pixels = pixels;
        this.duration = duration;
        this.rotationDegrees = rotationDegrees;
    }
}
