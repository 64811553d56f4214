using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Gameplay;

/// <summary>Pooled ship spawner; the battle-day controller spawns through <see cref="SpawnConfigured"/>.</summary>
public sealed partial class ShipSpawner : Behaviour
{
    public Ship? shipPrefab;
    public ShipData? defaultShipData;
    public DayHud? dayHud;

    public float PlayableLeftEdgeX => 0f;
    public float PlayableRightEdgeX => 0f;

    public bool CanSpawn(ShipData? shipData) => false;

    public Ship? SpawnConfigured(ShipData? shipData, FlagData? flagData, Vector3 worldPosition, Quaternion worldRotation,
        float healthMultiplier, float speedMultiplier, bool forceStraightPath, bool randomizeSpawnZ, bool disableShipAvoidance,
        bool sailRight, float visualScaleMultiplier, Ship? prefabOverride) => null;

    public Ship? SpawnOne() => null;

    /// <summary>Drops the spawner's handlers from the ship and returns it to its pool.</summary>
    public void Release(Ship? ship) { }

    public static int FindCoprimeLaneStride(int laneCount) => 1;
    public static int GreatestCommonDivisor(int a, int b) => 1;
}
