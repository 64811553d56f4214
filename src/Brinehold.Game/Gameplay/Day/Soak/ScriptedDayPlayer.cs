namespace Brinehold.Gameplay;

/// <summary>
/// A headless stand-in for the player and the HUD's loss side: aims at the hostile nearest the
/// defended point inside the playable zone and fires each weapon whenever it is ready, through the
/// ship's player-damage call; every hostile that gets past costs the base a fixed share, and an
/// empty base ends the day as the lose screen would.
/// </summary>
internal sealed class ScriptedDayPlayer : Behaviour
{
    public const int BaseHealth = 100;
    public const int EscapeDamage = 25;

    // (seconds between shots, damage per shot, kill source) for the gun, the two missiles and the drone.
    private static readonly (float Interval, float Damage, PlayerKillSource Source)[] s_weapons =
    [
        (0.1f, 10f, PlayerKillSource.Gun),
        (2f, 90f, PlayerKillSource.Missile),
        (3f, 70f, PlayerKillSource.Missile),
        (6f, 140f, PlayerKillSource.SingleDrone),
    ];

    public DayManager? day;

    private readonly float[] _readyAt = new float[s_weapons.Length];
    private int _baseHealth = BaseHealth;
    private int _escapesSeen;

    public int ShotsFired { get; private set; }

    protected override void Update()
    {
        var d = day;
        if (d is null || !IsAlive(d) || !d.DayRunning || d.MissionSuspended) return;
        TrackEscapes(d);
        if (!d.DayRunning) return;
        var target = FindTarget(d);
        if (target is null) return;
        float now = Time.GameTime;
        for (int i = 0; i < s_weapons.Length; i++)
        {
            if (now < _readyAt[i]) continue;
            _readyAt[i] = now + s_weapons[i].Interval;
            ShotsFired++;
            if (s_weapons[i].Source == PlayerKillSource.Gun) target.ApplyGunDamage(s_weapons[i].Damage);
            else target.ApplyPlayerWeaponDamage(s_weapons[i].Damage, s_weapons[i].Source);
            if (target.IsSinking || !target.IsActiveAndEnabled) break;
        }
    }

    private void TrackEscapes(DayManager d)
    {
        int escaped = d.HostileEscapedCount;
        if (escaped < _escapesSeen) _escapesSeen = escaped;
        if (escaped == _escapesSeen) return;
        _baseHealth -= (escaped - _escapesSeen) * EscapeDamage;
        _escapesSeen = escaped;
        if (_baseHealth > 0) return;
        d.SuspendForRevive(false);
        d.FinalizeLoss();
    }

    private Ship? FindTarget(DayManager d)
    {
        var spawner = d.shipSpawner;
        float left = spawner is null ? float.NegativeInfinity : spawner.PlayableLeftEdgeX - 30f;
        float right = spawner is null ? float.PositiveInfinity : spawner.PlayableRightEdgeX + 30f;
        var centre = d.GetMissionCenter();
        Ship? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var ship in d.DayShips)
        {
            if (!IsAlive(ship) || !ship.IsActiveAndEnabled || ship.IsSinking || !ship.IsHostileFlag) continue;
            var p = ship.Transform.Position;
            if (p.X < left || p.X > right) continue;
            float distance = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
            if (distance < bestDistance)
            {
                best = ship;
                bestDistance = distance;
            }
        }
        return best;
    }
}
