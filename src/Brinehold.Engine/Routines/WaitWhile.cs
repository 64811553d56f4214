namespace Brinehold.Engine;

/// <summary>Keeps the routine suspended while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
