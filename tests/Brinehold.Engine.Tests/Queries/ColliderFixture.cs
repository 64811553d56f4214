/*
 * Gives each collider a GameObject of its own, so a test can move, deactivate or destroy one
 * without affecting the others in its scene.
 */
using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Engine.Tests.Queries;

/// <summary>Places single colliders for the physics query tests.</summary>
internal static class ColliderFixture
{
    public static T At<T>(Vector3 pos, int layer = 0, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = layer };
        go.Transform.Position = pos;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }
}
