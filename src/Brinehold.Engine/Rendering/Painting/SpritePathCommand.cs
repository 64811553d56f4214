using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A path step: its verb, its end point and the control points the curves use.</summary>
public readonly record struct SpritePathCommand(SpritePathVerb Verb, Vector2 Point, Vector2 Control1 = default, Vector2 Control2 = default);
