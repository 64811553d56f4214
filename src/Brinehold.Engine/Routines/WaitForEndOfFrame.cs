namespace Brinehold.Engine;

/// <summary>Resumes the routine at the end of the frame, after every update and late update.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
