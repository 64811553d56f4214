/*
 * Builds the camera, missile template, weapon manager and launcher that weapon tests need, without
 * a real scene. Components that read their settings on activation are added to an inactive object,
 * set up, and then switched on. An engine must be running before any of these methods is called.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>Small scene pieces the weapon tests share: a battle camera, missile templates and launchers.</summary>
internal static class WeaponRig
{
    public static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        // The view direction is the difference of the two points, so they must not be equal.
        go.Transform.Rotation = Rotation.LookRotation(lookAt - position);
        return go.AddComponent<Camera>();
    }

    public static Missile MissileTemplate(string name = "Missile")
    {
        var root = GameObject.CreateTemplate(name);
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(root.Transform, false);
        trail.AddComponent<TrailRenderer>();
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 0.3f;
        // Missile goes on last, when the trail child and the trigger collider are already there.
        return root.AddComponent<Missile>();
    }

    /// <summary>A weapon manager that wires nothing, so a launcher made after it adds none of its own.</summary>
    public static WeaponManager InertManager()
    {
        var go = new GameObject("Inert Weapons");
        // While the object is inactive its start-up waits, so it first runs with both flags false.
        go.SetActive(false);
        var wm = go.AddComponent<WeaponManager>();
        wm.autoAddMissingComponents = false;
        wm.buildFallbackHudIfNeeded = false;
        go.SetActive(true);
        return wm;
    }

    public static MissileLauncher Launcher(Missile? template, MissileData? data, MissileData? data2 = null, Missile? template2 = null)
    {
        var go = new GameObject("Launcher");
        // Prefabs and data are assigned before activation, so start-up already sees them.
        go.SetActive(false);
        var l = go.AddComponent<MissileLauncher>();
        l.missilePrefab = template;
        l.missile2Prefab = template2;
        l.missileData = data;
        l.missile2Data = data2;
        go.SetActive(true);
        return l;
    }
}
