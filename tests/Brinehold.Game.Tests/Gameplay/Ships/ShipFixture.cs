using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Ships;

/// <summary>Small ships for tests: a box collider, a hull renderer and the type's numbers, nothing random unless asked.</summary>
internal static class ShipFixture
{
    public static TestEngine NewEngine() => GameTest.Engine();

    private static readonly Lazy<GameContent> s_authored = new(() => ContentLoader.Load(ContentLoader.FindContentRoot()!));

    /// <summary>The game's own content under assets/, read once for the tests that walk every authored type.</summary>
    public static GameContent Authored => s_authored.Value;

    /// <summary>The name of every authored ship type, one theory case each.</summary>
    public static TheoryData<string> AuthoredTypeIds()
    {
        var data = new TheoryData<string>();
        foreach (var t in Authored.Ships) data.Add(t.Name);
        return data;
    }

    /// <summary>A plain type: constant speed, straight path, no variants, no random phase.</summary>
    public static ShipData Type(string name = "test-ship", int maxHealth = 100, float speed = 4f, bool avoid = false,
        EnemyMovementMode mode = EnemyMovementMode.Surface) => new()
    {
        Name = name,
        DisplayName = name,
        MaxHealth = maxHealth,
        Speed = speed,
        PathMode = ShipPathMode.Straight,
        SpeedMode = ShipSpeedMode.Constant,
        RandomizePathPhase = false,
        AvoidOtherShips = avoid,
        EnableVisualTilt = false,
        MovementMode = mode,
        DespawnAfterTravelDistance = 0f,
    };

    public static FlagData Flag(bool hostile) => new() { Name = hostile ? "hostile" : "neutral", IsHostile = hostile };

    /// <summary>A ship object (collider size <paramref name="size"/>) with a hull child, not yet configured.</summary>
    public static Ship Bare(Vector3 position, Vector3? size = null)
    {
        var go = new GameObject("Ship");
        go.Transform.Position = position;
        go.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitX);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(2f, 2f, 8f);
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(go.Transform, worldPositionStays: false);
        hull.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(box.Size, Color.White);
        hull.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = "Hull" };
        return go.AddComponent<Ship>();
    }

    /// <summary>A configured ship of <paramref name="type"/> sailing toward -x (or +x), in the playable zone.</summary>
    public static Ship Make(ShipData type, Vector3 position, FlagData? flag = null, bool sailRight = false, float health = 1f,
        bool disableAvoidance = false, Vector3? size = null)
    {
        var ship = Bare(position, size);
        if (sailRight) ship.Transform.Rotation = Rotation.LookRotation(Vector3.UnitX);
        ship.Configure(type, flag, null, null, health, 1f, false, disableAvoidance, sailRight);
        return ship;
    }
}
