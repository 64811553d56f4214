namespace Brinehold.Engine;

/// <summary>Resumes the routine once the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}
