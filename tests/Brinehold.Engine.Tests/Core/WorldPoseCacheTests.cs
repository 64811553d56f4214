/*
 * Compares what a transform reports with a pose worked out afresh from the local values of its
 * ancestors. A test reads a pose first so that the cache is filled, changes something, and reads
 * again, because a stale value can only show after an earlier read. Chain builds the three-level
 * hierarchy, Expected and AssertFresh do the comparison, and Changes names the cases the theory
 * switches on.
 */
using System.Numerics;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

/// <summary>World poses are cached; every way an ancestor's or the object's own pose changes must show on the next read.</summary>
public class WorldPoseCacheTests
{
    /// <summary>
    /// The leaf starts at world (3, 3, 8): mid's 90 degree turn takes (0, 1, 2) to (2, 1, 0), mid's
    /// position adds (0, 0, 5) and the root's adds (1, 2, 3).
    /// </summary>
    private static (GameObject Root, GameObject Mid, GameObject Leaf) Chain()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform, worldPositionStays: false);
        leaf.Transform.SetParent(mid.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        mid.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        mid.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        leaf.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        return (root, mid, leaf);
    }

    // The pose as the parents' local values say, computed without any cache.
    private static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the order reads scale, rotate,
        // translate, and the parent's matrix comes last. Swapping factors would give a different
        // pose.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Expected(t.Parent);
    }

    private static void AssertFresh(Transform t)
    {
        var expected = Expected(t);
        Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-4f, $"{t.Name}: {t.Position} vs {expected.Translation}");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), t.TransformPoint(Vector3.UnitZ)) < 1e-4f, t.Name);
        // TransformNormal leaves the translation out, so this checks turn and scale alone, where
        // the line above includes the position.
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, expected), t.TransformVector(Vector3.UnitZ)) < 1e-4f, t.Name);
        var rotation = Quaternion.Identity;
        // Walks from the object up to the root and puts each parent on the left, so that the
        // innermost turn applies first. Forward is checked against rotations only, because uneven
        // scale in a matrix would bend the direction.
        for (var p = t; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation), t.Forward) < 1e-4f, t.Name);
    }

    public static TheoryData<string> Changes => new()
    {
        "root position", "root rotation", "root scale", "mid position and rotation", "mid euler",
        "reparent mid keeping world", "reparent mid keeping local", "move to scene root", "deactivate and move",
        "clone under root",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterAReadShowsOnTheNextRead(string change)
    {
        using var engine = TestEngine.Create();
        var (root, mid, leaf) = Chain();
        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(-7f, 0f, 0f);
        other.Transform.LocalRotation = Rotation.Euler(30f, 0f, 0f);
        AssertFresh(leaf.Transform); // fills the caches

        // The leaf is checked in all cases but the clone one, which puts the copied leaf here
        // instead.
        var target = leaf;
        switch (change)
        {
            case "root position": root.Transform.Position = new Vector3(10f, 0f, 0f); break;
            case "root rotation": root.Transform.Rotate(new Vector3(0f, 0f, 45f)); break;
            case "root scale": root.Transform.LocalScale = new Vector3(2f, 3f, 0.5f); break;
            case "mid position and rotation": mid.Transform.SetLocalPositionAndRotation(new Vector3(4f, 4f, 4f), Rotation.Euler(10f, 20f, 30f)); break;
            case "mid euler": mid.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); break;
            // AssertFresh compares with the local values after the change, so it shows that the
            // cache is current, not that the world pose was kept. The last test covers that.
            case "reparent mid keeping world": mid.Transform.SetParent(other.Transform, worldPositionStays: true); break;
            case "reparent mid keeping local": mid.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "move to scene root": mid.Transform.SetParent(null, worldPositionStays: false); break;
            case "deactivate and move":
                mid.SetActive(false);
                // The root moves while mid is inactive, so a change must reach inactive
                // descendants as well, or mid would wake up with its old pose.
                root.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
                mid.SetActive(true);
                break;
            case "clone under root":
                target = EngineObject.Instantiate(mid, root.Transform).Transform.GetChild(0).GameObject;
                // Reads the copy once to fill its own cache before the root moves. Without this
                // read the final check could pass on a pose computed for the first time.
                AssertFresh(target.Transform);
                root.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
                break;
        }

        AssertFresh(mid.Transform);
        AssertFresh(target.Transform);
    }

    [Fact]
    public void KeepingTheWorldPoseOnReparentUsesTheNewParentsCurrentPose()
    {
        using var engine = TestEngine.Create();
        var (_, mid, leaf) = Chain();
        var before = leaf.Transform.Position;
        mid.Transform.LocalPosition += new Vector3(0f, 10f, 0f);
        var moved = leaf.Transform.Position;
        // The root is not turned or scaled, so raising mid by 10 raises the leaf by exactly 10 in
        // world space.
        Assert.Equal(before.Y + 10f, moved.Y, 4);

        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        // The holder was moved just before, so the new local position must be worked out from its
        // pose at x = 100. An outdated pose at the origin would throw the leaf off by 100.
        leaf.Transform.SetParent(holder.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(moved, leaf.Transform.Position) < 1e-4f);
        holder.Transform.Position = new Vector3(0f, 0f, 0f);
        // Moving the holder back by 100 must carry the leaf along, which shows that it now follows
        // the new parent and that its kept pose was not frozen.
        Assert.True(Vector3.Distance(moved - new Vector3(100f, 0f, 0f), leaf.Transform.Position) < 1e-4f);
    }
}
