/*
 * Covers four separate engine behaviours: the strict descendant test, conversion of world points
 * into a parent's space, coroutine waits that ignore the time scale, and UI templates that come to
 * life when cloned. The tests share nothing but the empty Host component, which runs coroutines in
 * one and reports its active state in another.
 */
using System.Collections;
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

public sealed class DescendantAndUnscaledWaitTests
{
    [Fact]
    public void AProperDescendantIsBelowTheAncestorAndNeverItself()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        Assert.True(leaf.IsDescendantOf(root));
        Assert.True(leaf.IsDescendantOf(mid));
        Assert.False(leaf.IsDescendantOf(leaf));
        Assert.False(root.IsDescendantOf(leaf));
        Assert.False(leaf.IsDescendantOf(null));
        // The older test counts the object itself.
        Assert.True(leaf.IsChildOf(leaf));
    }

    [Fact]
    public void AWorldPointComesBackInAScaledTurnedParentsSpace()
    {
        using var engine = TestEngine.Create();
        var view = new GameObject("view").Transform;
        view.LocalPosition = new Vector3(100f, -40f, 0f);
        view.LocalScale = new Vector3(2f, 2f, 1f);
        view.LocalRotation = Rotation.AngleAxis(90f, Vector3.UnitZ);
        var beat = new GameObject("beat").Transform;
        beat.SetParent(view, worldPositionStays: false);
        beat.LocalPosition = new Vector3(30f, 10f, 0f);
        // With the parent's values, (30, 10) is doubled to (60, 20), turned to (-20, 60) and moved
        // to the world point (80, 20). The inverse has to undo all three steps to return to (30,
        // 10).
        var local = view.InverseTransformPoint(beat.Position);
        Assert.Equal(30f, local.X, 3);
        Assert.Equal(10f, local.Y, 3);
    }

    /// <summary>
    /// Adds no behaviour of its own; the tests need a concrete component to attach.
    /// </summary>
    private sealed class Host : Behaviour;

    [Fact]
    public void AnUnscaledWaitRunsAtTimeScaleZeroAndAGameTimeWaitDoesNot()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        bool unscaledDone = false, scaledDone = false;
        // Yields the given wait once, then reports through the callback, so both kinds of wait run
        // through the same code.
        IEnumerator Wait(object wait, Action done)
        {
            yield return wait;
            done();
        }
        host.StartCoroutine(Wait(WaitForSecondsUnscaled.For(0.5f, unscaled: true), () => unscaledDone = true));
        host.StartCoroutine(Wait(WaitForSecondsUnscaled.For(0.5f, unscaled: false), () => scaledDone = true));
        engine.TimeScale = 0f;
        // 29 frames make about 0.483 s, just short of the 0.5 s wait. Two more bring it to about
        // 0.517 s, which leaves room for rounding.
        engine.StepFrames(29, 1f / 60f);
        Assert.False(unscaledDone);
        engine.StepFrames(2, 1f / 60f);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        // A stalled frame counts only up to the clock's maximum delta.
        var late = false;
        host.StartCoroutine(Wait(new WaitForSecondsUnscaled(0.5f), () => late = true));
        // The 2 s frame must leave the wait unfinished and 0.2 s more must finish it, so the test
        // holds for a maximum delta from about 0.3 s to just under 0.5 s.
        engine.Step(2f);
        Assert.False(late);
        engine.Step(0.2f);
        Assert.True(late);
    }

    [Fact]
    public void AUiTemplateStaysDormantUntilCloned()
    {
        using var engine = TestEngine.Create();
        var template = UiFactory.CreateTemplate("t");
        Assert.IsType<RectTransform>(template.Transform);
        var child = UiFactory.CreateUiObject("child", template.Transform);
        var host = child.AddComponent<Host>();
        Assert.False(host.IsActiveAndEnabled);
        var clone = EngineObject.Instantiate(template);
        // No SetActive call is made on the clone, so the dormant state of the template must not
        // carry over to it.
        Assert.True(clone.Transform.Find("child")!.GameObject.GetComponent<Host>()!.IsActiveAndEnabled);
    }
}
