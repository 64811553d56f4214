using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The battle's round radar: grid rings, a cross, an expanding scan ring and one dot per ship
/// near the battle's centre (red hostile, green other). Every few seconds of real time it takes a
/// snapshot of the ships, whose dots appear as the scan ring sweeps past them.
/// </summary>
public sealed class MinimapRadarVisualizer : HudMeshGraphic
{
    /// <summary>A ship on the radar: its position in -1..1 (x from world z, y from world x), its distance and side.</summary>
    public readonly record struct Contact(Vector2 radarPosition, float normalizedDistance, bool hostile);

    public Transform? worldCenter;
    public float worldRadius = 520f;
    public float scanInterval = 3f;
    public float revealDuration = 0.85f;
    public float dotRadius = 4.8f;
    public int maxContacts = 96;
    public Color hostileColor = new(1f, 0.08f, 0.05f, 0.95f);
    public Color friendlyColor = new(0.12f, 1f, 0.32f, 0.95f);
    public Color gridColor = new(0.25f, 1f, 0.86f, 0.42f);
    public Color scanColor = new(0.38f, 1f, 0.92f, 0.9f);

    private readonly List<Contact> _contacts = new();
    private double _nextScanTime;
    private double _lastScanTime;
    private float _lastScanDuration = 0.85f;
    private bool _revealAnimating;
    private Vector2 _lastSize;

    public IReadOnlyList<Contact> Contacts => _contacts;
    public bool IsRevealAnimating => _revealAnimating;

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void OnEnable()
    {
        _nextScanTime = Time.RealtimeSinceStartup;
        RefreshNow();
    }

    public void SetWorldCenter(Transform? center)
    {
        worldCenter = center;
        RefreshNow();
    }

    public void RefreshNow()
    {
        double now = Time.RealtimeSinceStartup;
        TakeSnapshot();
        _lastScanTime = now;
        _lastScanDuration = revealDuration;
        _nextScanTime = now + scanInterval;
        _revealAnimating = true;
        SetMeshDirty();
    }

    public Vector3 CenterPosition()
    {
        if (IsAlive(worldCenter)) return worldCenter!.Position;
        var day = DayManager.Active;
        if (IsAlive(day)) return day!.Transform.Position;
        var cam = Camera.Main;
        return IsAlive(cam) ? cam!.Transform.Position : Vector3.Zero;
    }

    /// <summary>The radar position of a world point around <paramref name="centre"/> within <paramref name="radius"/>.</summary>
    public static Vector2 ToRadar(Vector3 world, Vector3 centre, float radius)
    {
        float r = MathF.Max(1f, radius);
        return new Vector2((world.Z - centre.Z) / r, (world.X - centre.X) / r);
    }

    // Reused by every scan so that the radar's refresh allocates nothing.
    private readonly List<Ship> _ships = new(64);

    private void TakeSnapshot()
    {
        _contacts.Clear();
        var centre = CenterPosition();
        var ships = _ships;
        FindObjectsByType(ships);
        int limit = Math.Min(maxContacts, ships.Count);
        foreach (var ship in ships)
        {
            if (_contacts.Count >= limit) break;
            if (!IsAlive(ship) || !ship.IsActiveAndEnabled || ship.IsSinking) continue;
            var p = ToRadar(ship.Transform.Position, centre, worldRadius);
            float d = p.Length();
            if (d <= 1f) _contacts.Add(new Contact(p, d, ship.IsHostileFlag));
        }
        ships.Clear();
    }

    protected override void Update()
    {
        var size = RectTransform.Rect.Size;
        if (size != _lastSize)
        {
            _lastSize = size;
            SetMeshDirty();
        }
        double now = Time.RealtimeSinceStartup;
        if (now >= _nextScanTime)
        {
            RefreshNow();
            return;
        }
        if (!_revealAnimating) return;
        SetMeshDirty();
        if (now > _lastScanTime + _lastScanDuration) _revealAnimating = false;
    }

    /// <summary>How far the scan ring has swept out, 0..1.</summary>
    public float RevealProgress =>
        Math.Clamp((float)((Time.RealtimeSinceStartup - _lastScanTime) / MathF.Max(0.01f, _lastScanDuration)), 0f, 1f);

    protected override void BuildLines()
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var c = rect.Center;
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        float p = RevealProgress;
        Ring(c, 0.36f * r, 1.2f, 72, gridColor);
        Ring(c, 0.68f * r, 1.2f, 72, gridColor);
        Ring(c, r - 2f, 1.6f, 96, gridColor);
        Segment(c - new Vector2(r, 0f), c + new Vector2(r, 0f), 1.2f, gridColor);
        Segment(c - new Vector2(0f, r), c + new Vector2(0f, r), 1.2f, gridColor);
        if (r * p > 2f && p < 0.995f) Ring(c, r * p, 3.5f, 96, scanColor);
        foreach (var contact in _contacts)
        {
            if (contact.normalizedDistance > p) continue;
            var colour = contact.hostile ? hostileColor : friendlyColor;
            float x = Math.Clamp((p - contact.normalizedDistance) * 8f, 0f, 1f);
            float f = (3f * x * x - 2f * x * x * x) * colour.A;
            var at = c + r * contact.radarPosition;
            Disc(at, 1.8f * dotRadius, 18, colour.WithAlpha(0.22f * f));
            Disc(at, dotRadius, 18, colour.WithAlpha(f));
        }
        Disc(c, 0.7f * dotRadius, 16, scanColor);
    }
}
