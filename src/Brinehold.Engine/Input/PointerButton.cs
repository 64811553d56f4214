namespace Brinehold.Engine;

/// <summary>The button behind a pointer press; touches are always the primary one.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
