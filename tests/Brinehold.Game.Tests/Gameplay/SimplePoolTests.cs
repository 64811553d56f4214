/*
 * Checks the lending rules of a component pool: copies are made ahead, handed out switched on, and
 * taken back switched off under the pool's parent. Make builds a fresh template, parent and pool
 * for each test, and the parent's child count shows how many copies exist. Get and Release are
 * then called in awkward orders to show that a copy is not lent twice or accepted by the wrong
 * pool.
 */
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay;

public sealed class Shell : Behaviour
{
    public int Enables;
    protected override void OnEnable() => Enables++;
}

public class SimplePoolTests
{
    private static (SimplePool<Shell> Pool, Transform Parent, Shell Template) Make(int prewarm)
    {
        var template = GameObject.CreateTemplate("shell").AddComponent<Shell>();
        var parent = new GameObject("pool").Transform;
        return (new SimplePool<Shell>(template, parent, prewarm), parent, template);
    }

    /// <summary>
    /// Four requests are met from the waiting copies, so the child count stays at 4; the fifth
    /// finds none and raises it to 5.
    /// </summary>
    [Fact]
    public void PrewarmedCopiesWaitSwitchedOffUnderTheParentAndNothingMoreIsMadeUntilAFifthIsAsked()
    {
        using var engine = TestEngine.Create();
        var (pool, parent, _) = Make(4);
        Assert.Equal(4, parent.ChildCount);
        Assert.All(parent.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var got = Enumerable.Range(0, 4).Select(_ => pool.Get()).ToList();
        Assert.Equal(4, parent.ChildCount);
        Assert.All(got, s => Assert.True(s.GameObject.ActiveInHierarchy));
        Assert.Equal(4, got.Distinct().Count());

        pool.Get();
        Assert.Equal(5, parent.ChildCount);
    }

    /// <summary>
    /// If the second release were stored as well, two later calls to Get would hand the same copy
    /// to two users.
    /// </summary>
    [Fact]
    public void ReleasingTwiceReturnsTheCopyOnce()
    {
        using var engine = TestEngine.Create();
        var (pool, _, _) = Make(0);
        var s = pool.Get();
        pool.Release(s, false);
        pool.Release(s, false);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(s, pool.Get());
        Assert.NotSame(s, pool.Get());
    }

    /// <summary>
    /// The foreign copy must also stay switched on, since it is still in use by its own pool's
    /// borrower.
    /// </summary>
    [Fact]
    public void ReleasingACopyOfAnotherPoolDoesNothing()
    {
        using var engine = TestEngine.Create();
        var (a, _, _) = Make(0);
        var (b, _, _) = Make(0);
        var fromB = b.Get();
        a.Release(fromB, false);
        Assert.Equal(0, a.FreeCount);
        Assert.True(fromB.GameObject.ActiveSelf);
    }

    [Fact]
    public void CopiesSwitchedOnOrDestroyedWhileWaitingAreSkipped()
    {
        using var engine = TestEngine.Create();
        var (pool, parent, _) = Make(2);
        // Taken as an array first, because destroying a copy changes the parent's list of
        // children.
        var waiting = parent.Children.Select(c => c.GameObject).ToArray();
        waiting[1].SetActive(true);               // top of the stack: switched on by other code
        EngineObject.DestroyImmediate(waiting[0]); // next: destroyed
        var got = pool.Get();
        Assert.DoesNotContain(got.GameObject, waiting);
        // The skipped copies are dropped from the free list, not put back, and the copy returned
        // is a new one.
        Assert.Equal(0, pool.FreeCount);
    }

    /// <summary>
    /// An object that is being switched off is in no state to be moved or switched again, so this
    /// kind of release leaves parent and active state alone. The ordinary release at the end does
    /// both.
    /// </summary>
    [Fact]
    public void ReleaseWhileDeactivatingLeavesTheCopyWhereItIs()
    {
        using var engine = TestEngine.Create();
        var (pool, parent, _) = Make(0);
        var elsewhere = new GameObject("elsewhere").Transform;
        var s = pool.Get();
        s.Transform.SetParent(elsewhere);
        pool.Release(s, deactivating: true);
        Assert.Same(elsewhere, s.Transform.Parent);
        Assert.True(s.GameObject.ActiveSelf);

        var t = pool.Get(); // s is still on, so it is skipped
        Assert.NotSame(s, t);
        t.Transform.SetParent(elsewhere);
        pool.Release(t, deactivating: false);
        Assert.Same(parent, t.Transform.Parent);
        Assert.False(t.GameObject.ActiveSelf);
    }
}
