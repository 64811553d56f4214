using System.Numerics;

namespace Brinehold.Engine;

/// <summary>One finger this frame; positions in pixels with y measured from the bottom.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
