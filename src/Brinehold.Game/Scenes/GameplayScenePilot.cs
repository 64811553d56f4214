using Brinehold.Gameplay;
using Brinehold.UI.Tutorial;

namespace Brinehold.Scenes;

/// <summary>
/// Keeps the "Gameplay" scene's battle busy for screenshots and frame benchmarks (a tool, not a
/// player: it calls the launchers directly): holds at least
/// <see cref="minimumShips"/> ship types of the content afloat across the view, and fires both
/// missile tracks and the attack drone at the ships through their launchers, leading each target
/// by the announced flight time, with the magazines refilled so that munitions are always in flight.
/// </summary>
public sealed class GameplayScenePilot : Behaviour
{
    public int minimumShips = 22;
    /// <summary>Counts only the ships the view shows (a screen full of ships); off, every ship afloat counts (a fleet of a set size).</summary>
    public bool countShipsInViewOnly = true;
    public float missileInterval = 0.35f;
    public float droneInterval = 1.6f;

    private readonly List<Ship> _afloat = new(64);
    private readonly List<Ship> _own = new(64);
    private readonly Random _random = new(20261227);
    private ShipData[] _types = [];
    private float _nextMissile, _nextDrone, _nextRefill;
    private int _shot;

    /// <summary>Adds the pilot to the loaded battle scene, if it is one.</summary>
    public static GameplayScenePilot? AttachToBattle()
    {
        if (!IsAlive(DayManager.Active)) return null;
        return new GameObject("Battle Pilot").AddComponent<GameplayScenePilot>();
    }

    /// <summary>Munitions the pilot has launched.</summary>
    public int Launched { get; private set; }

    // The battle it keeps busy is the one a returning player sees: no lesson pauses it or dims it.
    protected override void Awake()
    {
        if (GameManager.Instance?.Save is { } save) save.AllTutorialsSkipped = true;
        TutorialManager.StopAllForGameplayEnd();
    }

    protected override void Start()
    {
        var content = ContentLoader.LoadDefault();
        _types = content?.Ships.Where(s => s.MovementMode != EnemyMovementMode.Flying || s.Name == "attack-helicopter").ToArray() ?? [];
    }

    protected override void Update()
    {
        var parts = GameplayScene.Last;
        if (parts is null || !IsAlive(parts.Spawner)) return;
        CollectAfloat();
        if ((countShipsInViewOnly ? _afloat.Count : _own.Count) < minimumShips) SpawnIntoView(parts.Spawner);
        var weapons = parts.Weapons;
        float now = Time.GameTime;
        if (now >= _nextRefill && IsAlive(weapons.Resources))
        {
            _nextRefill = now + 1f;
            weapons.Resources!.RefillAll();
        }
        if (_afloat.Count == 0) return;
        if (now >= _nextMissile && IsAlive(weapons.missileLauncher))
        {
            _nextMissile = now + missileInterval;
            var weapon = (_shot++ & 1) == 0 ? WeaponType.Missile : WeaponType.Missile2;
            var target = Pick();
            var aim = Lead(target, weapons.missileLauncher!.GetImpactWarningDuration(target.Transform.Position, weapon));
            if (weapons.missileLauncher.FireAt(TargetLockData.FromPoint(aim), weapon, null)) Launched++;
        }
        if (now >= _nextDrone && IsAlive(weapons.singleDroneLauncher))
        {
            _nextDrone = now + droneInterval;
            var target = Pick();
            if (weapons.singleDroneLauncher!.FireAt(Lead(target, weapons.singleDroneLauncher.GetImpactWarningDuration(target.Transform.Position)), null)) Launched++;
        }
    }

    // Only the pilot's own ships are counted and aimed at, so a frame scans no scene objects.
    private void CollectAfloat()
    {
        _afloat.Clear();
        for (int i = _own.Count - 1; i >= 0; i--)
        {
            var ship = _own[i];
            if (!IsAlive(ship) || !ship.IsActiveAndEnabled || ship.IsSinking)
            {
                _own.RemoveAt(i);
                continue;
            }
            if (InView(ship.Transform.Position)) _afloat.Add(ship);
        }
    }

    private static bool InView(Vector3 p)
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var s = cam.WorldToScreenPoint(p);
        return s.Z > 0f && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height;
    }

    private Ship Pick() => _afloat[_random.Next(_afloat.Count)];

    private static Vector3 Lead(Ship ship, float seconds)
    {
        var p = ship.Transform.Position;
        float speed = ship.Data?.Speed ?? 0f;
        var aim = p + ship.Transform.Forward * speed * MathF.Max(0f, seconds);
        return new Vector3(aim.X, GameplayScene.SeaLevel, aim.Z);
    }

    // New ships appear on the water the view shows, between the near edge and the far lanes.
    private void SpawnIntoView(ShipSpawner spawner)
    {
        if (_types.Length == 0) return;
        var type = _types[_random.Next(_types.Length)];
        var cam = Camera.Main;
        if (cam is null) return;
        for (int tries = 0; tries < 8; tries++)
        {
            float z = 30f + (float)_random.NextDouble() * 110f;
            float x = -40f - z * 0.25f + (float)_random.NextDouble() * (80f + z * 0.5f);
            var position = new Vector3(x, GameplayScene.SeaLevel, z);
            if (!InView(position)) continue;
            bool right = _random.Next(2) == 0;
            var rotation = Rotation.LookRotation(right ? Vector3.UnitX : -Vector3.UnitX);
            var ship = spawner.SpawnConfigured(type, null, position, rotation, 1f, 1f, false, false, false, right, 1f, null);
            if (ship is not null) _own.Add(ship);
            return;
        }
    }
}
