namespace Brinehold.Gameplay;

/// <summary>One frame of camera shake: world offset, Euler degrees and the HUD roll it implies.</summary>
public readonly record struct ShakeSample(Vector3 Position, Vector3 Rotation, float UiRotation);
