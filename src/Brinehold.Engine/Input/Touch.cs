using System.Numerics;

namespace Brinehold.Engine;

/// <summary>One finger this frame; positions in pixels with y measured from the bottom. A finger is
/// always the primary button; a mouse pointer reports the button that pressed it.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase,
    PointerButton Button = PointerButton.Left);
