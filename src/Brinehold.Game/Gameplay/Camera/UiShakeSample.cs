namespace Brinehold.Gameplay;

/// <summary>One frame of HUD impulse: offset in pixels and roll in degrees.</summary>
public readonly record struct UiShakeSample(Vector2 Offset, float Rotation);
