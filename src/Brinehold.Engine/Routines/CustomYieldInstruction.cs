namespace Brinehold.Engine;

/// <summary>
/// A wait that a routine can yield: the routine resumes on the first frame where
/// <see cref="KeepWaiting"/> is false (or at once when it is already false).
/// </summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the yielding routine must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
