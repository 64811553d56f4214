namespace Brinehold.Core;

public sealed class DayWaveEntry
{
    public ShipData? Ship;
    /// <summary>No flag means hostile.</summary>
    public FlagData? Flag;
    public float SpawnDelayAfterPrevious;
    public Vector3 SpawnOffset = Vector3.Zero;
    /// <summary>Below 1 counts as 1.</summary>
    public int SpawnCount = 1;
    public float RepeatSpawnInterval = 0.7f;
    public float RepeatSideSpacing = 5f;
    public float SpeedMultiplier = 1f;
    public bool IsConvoyShip;
    public MissionShipRole MissionRole = MissionShipRole.None;
    public float HealthMultiplier = 1f;
    public bool SpawnAtCenterZ;
    public bool UseExactSpawnOffset;

    /// <summary>An entry without a flag counts as hostile.</summary>
    public bool IsHostile => Flag is null || Flag.IsHostile;
}
