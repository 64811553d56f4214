namespace Brinehold.Core;

/// <summary>Tuning of the open-ocean mission roles carried by every day record.</summary>
public sealed class OpenOceanMissionSettings
{
    public ShipData? RepairTanker;
    public ShipData? SwarmBoat;
    public ShipData? SwarmGunboat;
    /// <summary>Key of the scene template of the swarm boats; empty for the spawner's default.</summary>
    public string SwarmBoatPrefab = "";
    /// <summary>Key of the scene template of the command ship; empty for the spawner's default.</summary>
    public string CommandShipPrefab = "";
    public ShipData? CommandShip;
    public ShipData? EscapeTransport;
    public float RepairDurationSeconds = 35f;
    public float RepairPauseAfterHitSeconds = 2f;
    public float TankerStartingHealth = 0.45f;
    public float TankerHealthMultiplier = 1.5f;
    public float TankerEscapeSpeedMultiplier = 1.1f;
    public int RepairMaxActiveAttackers = 3;
    public float RepairReinforcementSeconds = 8f;
    public float SwarmHealthMultiplier = 0.4f;
    public float SwarmSpeedMultiplier = 1.15f;
    public float SwarmVisualScaleMultiplier = 1f;
    public float RamDamage = 12f;
    public float RamSprintDistance = 45f;
    public float RamSprintMultiplier = 1.7f;
    public int SwarmBurstSize = 3;
    public float SwarmBurstIntervalSeconds = 8f;
    public int SwarmMaxActiveBoats = 8;
    public float CommandHealthMultiplier = 1.8f;
    public float CommandReinforcementSeconds = 12f;
    public int CommandReinforcementSize = 2;
    public int CommandMaxActiveHostiles = 5;
    public float CommandCruiseDistance = 35f;
    public int TransportCount = 2;
    public float TransportHealthMultiplier = 0.75f;
    public float TransportSpeedMultiplier = 1.15f;
    public float TransportDepartureIntervalSeconds = 6f;
    public Color PriorityTargetColor = new(1f, 0.65f, 0.12f, 1f);

    /// <summary>A copy scaled for day <paramref name="dayNumber"/>: longer repairs and departures, tougher command ships, more transports.</summary>
    public OpenOceanMissionSettings ForDay(int dayNumber)
    {
        float m = OpenOceanMissionSchedule.GetLengthMultiplier(dayNumber);
        var copy = (OpenOceanMissionSettings)MemberwiseClone();
        copy.RepairDurationSeconds = m * MathF.Max(5f, RepairDurationSeconds);
        copy.CommandHealthMultiplier = m * MathF.Max(0.1f, CommandHealthMultiplier);
        copy.TransportCount = (int)Math.Clamp((long)TransportCount + (Math.Max(1, dayNumber) - 1) / 27, 1, 4);
        copy.TransportDepartureIntervalSeconds = m * MathF.Max(1f, TransportDepartureIntervalSeconds);
        return copy;
    }
}
