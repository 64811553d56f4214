/*
 * Plays one damage number over a point in the world. Awake finds the text and the canvas group,
 * Show stores the hit and draws the first frame, and Update advances the time and redraws until
 * the lifetime is over. Draw projects the world point anew each frame, so the number stays with
 * the spot while the camera moves. The popup must sit under its RectTransform container before
 * Show, which reads the parent there. Show does not activate the object, so whoever takes one from
 * a pool has to.
 */
using System.Globalization;

namespace Brinehold.UI;

/// <summary>
/// A damage number that pops over its world hit point, rises, fades and removes itself; one taken
/// from a pool (<see cref="Home"/>) switches off and goes back to it instead.
/// </summary>
public sealed class DamageNumberPopup : Behaviour
{
    public UiText? damageText;
    public float lifetime = 0.85f;
    public float riseDistance = 90f;
    public float horizontalScatter = 18f;
    public float startScale = 0.55f;
    public float peakScale = 1.25f;
    public Color damageColor = Color.White;
    public Color heavyDamageColor = new(1f, 0.8f, 0.22f, 1f);
    public Color lethalDamageColor = new(1f, 0.25f, 0.08f, 1f);

    private RectTransform? _rect;
    private RectTransform? _container;
    private CanvasGroup? _group;
    private Canvas? _canvas;
    private Camera? _camera;
    private Vector3 _worldPoint;
    private Vector3 _restScale = Vector3.One;
    private Vector2 _scatter;
    private float _elapsed;
    private float _impactScale = 1f;
    private float _riseMultiplier = 1f;
    private bool _shown;
    /// <summary>
    /// -1 until the first Show with a text records the size; later ones restore it.
    /// </summary>
    private int _restFontSize = -1;

    /// <summary>The free list this popup returns to when it has played; none destroys it.</summary>
    internal Stack<DamageNumberPopup>? Home;

    public float Alpha => IsAlive(_group) ? _group!.Alpha : 1f;

    protected override void Awake()
    {
        _rect = Transform as RectTransform;
        _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.Interactable = false;
        _group.BlocksRaycasts = false;
        damageText ??= GameObject.GetComponentsInChildren<UiText>(includeInactive: true).FirstOrDefault(t => t.RightToLeft)
                       ?? GameObject.GetComponentInChildren<UiText>(includeInactive: true);
        // Taken once, before Draw starts to scale the rectangle, so a reused popup does not build
        // on its last animated size.
        if (IsAlive(_rect)) _restScale = _rect!.LocalScale;
    }

    public void Show(float damage, Vector3 worldPosition, Canvas? canvas, Camera? worldCamera) =>
        Show(damage, worldPosition, canvas, worldCamera, false, 0f);

    public void Show(float damage, Vector3 worldPosition, Canvas? canvas, Camera? worldCamera, bool lethal, float normalizedImpact)
    {
        _canvas = canvas;
        _camera = worldCamera;
        _worldPoint = worldPosition;
        _container = Transform.Parent as RectTransform;
        _elapsed = 0f;
        _scatter = new Vector2(EngineRandom.Range(-horizontalScatter, horizontalScatter), 0f);
        float n = Math.Clamp(normalizedImpact, 0f, 1f);
        // Grows with the impact up to a quarter and then stays: n = 0.1 gives 1.12, n = 0.25 and
        // above give 1.3. Lethal hits ignore the impact.
        _impactScale = lethal ? 1.55f : 1f + 0.3f * Math.Clamp(4f * n, 0f, 1f);
        _riseMultiplier = lethal ? 1.25f : 1f + 0.12f * n;
        if (IsAlive(damageText))
        {
            // A reused popup starts from its own size, not from the last lethal hit's.
            if (_restFontSize < 0) _restFontSize = damageText!.FontSize;
            else damageText!.FontSize = _restFontSize;
            damageText.Text = FormatDamage(damage);
            // Lethal outranks heavy, and heavy starts at an impact of 0.2.
            damageText.Color = lethal ? lethalDamageColor : n >= 0.2f ? heavyDamageColor : damageColor;
            if (lethal) damageText.FontSize = (int)MathF.Round(damageText.FontSize * 1.15f);
        }
        _shown = true;
        // Draws at once so the popup does not appear for a frame at its old place and scale.
        Draw(0f);
    }

    /// <summary>"-" and the damage rounded half to even (at least 1), grouped with commas, ASCII digits.</summary>
    public static string FormatDamage(float damage) =>
        "-" + Math.Max(1, (long)Math.Round(MathF.Abs(damage), MidpointRounding.ToEven)).ToString("N0", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!_shown) return;
        // Unscaled time, so the number plays on at the same speed when the game's time is slowed
        // or stopped.
        _elapsed += Time.UnscaledDeltaTime;
        // The floor of 0.1 seconds keeps a zero or negative lifetime from dividing by zero or
        // running backwards.
        float t = Math.Clamp(_elapsed / MathF.Max(0.1f, lifetime), 0f, 1f);
        Draw(t);
        if (t >= 1f)
        {
            _shown = false;
            if (Home is null) Destroy(GameObject);
            else
            {
                GameObject.SetActive(false);
                // Pushed last, when the popup is already stopped and switched off, so the next
                // taker gets it at rest.
                Home.Push(this);
            }
        }
    }

    private void Draw(float t)
    {
        if (!IsAlive(_rect)) return;
        var camera = IsAlive(_camera) ? _camera : Camera.Main;
        if (!IsAlive(camera) || !IsAlive(_container)) { SetAlpha(0f); return; }
        var screen = camera!.WorldToScreenPoint(_worldPoint);
        // A point behind the camera would project to a misleading screen position. It is only
        // hidden: the time runs on, and it shows again if the camera turns back.
        if (screen.Z < 0f) { SetAlpha(0f); return; }
        var uiCamera = IsAlive(_canvas) ? _canvas!.EffectiveCamera : null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_container!, new Vector2(screen.X, screen.Y), uiCamera, out var local))
        {
            SetAlpha(0f);
            return;
        }
        // Fast at first, then slowing: half way through the time, 1 - 0.5³ = 0.875 of the rise is
        // done.
        float rise = 1f - MathF.Pow(1f - t, 3f);
        _rect!.AnchoredPosition = local + _scatter + new Vector2(0f, riseDistance * _riseMultiplier * rise) - AnchorOffset(_rect, _container!);
        // Grows from startScale to peakScale in the first 22 percent of the time, then settles to
        // 1 at the end; with the defaults 0.55, 1.25, 1.
        float s = t < 0.22f ? startScale + (peakScale - startScale) * (t / 0.22f) : peakScale + (1f - peakScale) * ((t - 0.22f) / 0.78f);
        _rect.LocalScale = _restScale * (_impactScale * s);
        // Opaque up to 55 percent of the time, then a straight fade: 0.5 at t = 0.775 and 0 at the
        // end.
        SetAlpha(t <= 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f);
    }

    // Anchored positions count from the anchor, local points from the container's pivot.
    private static Vector2 AnchorOffset(RectTransform rect, RectTransform container)
    {
        // For a 1920 by 1080 container with a centred pivot, the rectangle starts at (-960, -540).
        // A centre anchor gives (0, 0), a lower-left one (-960, -540), which the caller subtracts.
        var r = container.Rect;
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f;
        return new Vector2(r.X + r.Width * anchor.X, r.Y + r.Height * anchor.Y);
    }

    private void SetAlpha(float a)
    {
        if (IsAlive(_group)) _group!.Alpha = a;
    }
}
