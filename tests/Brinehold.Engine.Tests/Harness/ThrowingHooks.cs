/*
 * Gives tests a component that fails on demand: each hook passes its own name to Maybe, which
 * throws when that name equals FailIn.
 */
namespace Brinehold.Engine.Tests.Harness;

/// <summary>Throws from the hook named in <see cref="FailIn"/>.</summary>
public sealed class ThrowingHooks : Behaviour
{
    /// <summary>
    /// Static, so it can be set before the component exists and its Awake runs.
    /// </summary>
    public static string FailIn = "";

    private static void Maybe(string hook)
    {
        if (FailIn == hook) throw new InvalidOperationException("boom in " + hook);
    }

    protected override void Awake() => Maybe("Awake");
    protected override void Start() => Maybe("Start");
    protected override void Update() => Maybe("Update");
    protected override void LateUpdate() => Maybe("LateUpdate");
    protected override void OnDestroy() => Maybe("OnDestroy");
}
