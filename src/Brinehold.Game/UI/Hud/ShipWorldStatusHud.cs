/*
 * Setup starts the panel for a ship: it hides mission progress, restores the authored name label,
 * picks the fill colour and shows full health. SetHealth then updates the bar and numbers, while
 * SetMissionLabel and SetMissionProgress restyle the panel on top, so they must come after Setup,
 * which undoes them. The authored fill colour and label look are cached once, before the first
 * change to either, and later colouring and sizing derive from those caches. LateUpdate handles
 * only the rotation.
 */
using System.Globalization;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The small world-space panel over a ship: its name, flag, a health bar with "current/maximum"
/// in Persian digits, and for mission ships a coloured label and a thin progress bar. The ship
/// drives it; each frame it turns to face the camera.
/// </summary>
public sealed partial class ShipWorldStatusHud : Behaviour, IShipStatusView
{
    /// <summary>
    /// These references are optional: each is checked for being alive before use, and the part that
    /// depends on it is skipped otherwise.
    /// </summary>
    public UiText? healthText;
    public Image? healthFill;
    public UiText? nameText;
    public Image? flagImage;
    public bool billboardTowardCamera = true;
    public Color friendlyHealthFillColor = new(0.12f, 0.88f, 0.24f, 1f);

    private Color _defaultHealthFillColor = Color.White;
    private bool _healthFillColorCached;
    private Image? _missionProgressRoot;
    private Image? _missionProgressFill;
    private bool _nameCached;
    private LabelLook _name;

    public Image? MissionProgressRoot => _missionProgressRoot;
    public Image? MissionProgressFill => _missionProgressFill;

    protected override void Awake() => CacheHealthFillColor();

    /// <summary>
    /// Must run before the fill is first tinted, or a ship's tint would be stored as the default.
    /// Setup and SetMissionLabel call it again in case the fill was not yet assigned at Awake.
    /// </summary>
    private void CacheHealthFillColor()
    {
        if (_healthFillColorCached || !IsAlive(healthFill)) return;
        _defaultHealthFillColor = healthFill!.Color;
        _healthFillColorCached = true;
    }

    /// <summary>
    /// The flag keeps a later call from capturing the mission label's size, colour and font limits
    /// as the authored ones.
    /// </summary>
    private void CacheName()
    {
        if (_nameCached || !IsAlive(nameText)) return;
        _name = LabelLook.Of(nameText!);
        _nameCached = true;
    }

    public void Setup(ShipData? data, FlagData? flag)
    {
        CacheHealthFillColor();
        if (IsAlive(_missionProgressRoot)) _missionProgressRoot!.GameObject.SetActive(false);
        if (IsAlive(nameText))
        {
            CacheName();
            _name.ApplyTo(nameText!);
            nameText!.RightToLeft = true;
            nameText.Text = data?.DisplayName ?? "—";
        }
        if (IsAlive(healthFill))
        {
            // Only a present, non-hostile flag gives the friendly colour; a hostile or missing one
            // keeps the authored colour. The alpha is the authored one in both cases.
            var c = flag is not null && !flag.IsHostile ? friendlyHealthFillColor : _defaultHealthFillColor;
            healthFill!.Color = new Color(c.R, c.G, c.B, _defaultHealthFillColor.A);
        }
        if (IsAlive(flagImage))
        {
            bool show = flag is not null && SpriteArt.TryGet(flag.FlagSprite, out var sprite);
            flagImage!.Enabled = show;
            if (show)
            {
                // Looked up again because the compiler cannot treat the first out variable as
                // assigned here: the && may have skipped that call, and its result reaches this
                // block only through show.
                SpriteArt.TryGet(flag!.FlagSprite, out var s);
                flagImage.Sprite = s;
                flagImage.Color = flag.DisplayTint;
            }
        }
        int max = data?.MaxHealth ?? 0;
        // Without ship data the panel shows an empty bar and 0/1 rather than a full one.
        SetHealth(data is null ? 0f : max, data is null ? 1 : max);
    }

    public void SetHealth(float current, int maxHealth)
    {
        // A maximum of at least 1 keeps the division for the fill valid when the ship's maximum is
        // zero or negative.
        int m = Math.Max(1, maxHealth);
        float c = Math.Clamp(current, 0f, m);
        if (IsAlive(healthText))
        {
            healthText!.RightToLeft = true;
            healthText.PreserveNumbers = true;
            // Rounding up means the number reads 0 only when health is 0: 0.4 of 100 shows as
            // 1/100. The bar below uses the unrounded value, 0.004.
            healthText.Text = GameplayUiText.ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)MathF.Ceiling(c), m))!;
        }
        if (IsAlive(healthFill)) healthFill!.FillAmount = c / m;
    }

    public void SetMissionLabel(string? label, Color color)
    {
        if (IsAlive(nameText))
        {
            CacheName();
            nameText!.RightToLeft = true;
            nameText.PreserveNumbers = true;
            nameText.Text = label ?? "";
            nameText.Color = color;
            nameText.AutoSize = true;
            // Capped by the authored font size so the minimum cannot exceed the maximum set on the
            // next line.
            nameText.AutoSizeMin = Math.Min(18, _name.FontSize);
            nameText.AutoSizeMax = _name.FontSize;
            var rt = nameText.RectTransform;
            float factor = (label ?? "").Contains('\n') ? 2f : 1f;
            rt.SizeDelta = new Vector2(_name.Size.X, _name.Size.Y * factor);
            // Raises the label by the pivot's share of the added height, so its bottom edge stays
            // put and a second line grows upward. With height 50, pivot Y 1 and position -8, two
            // lines give height 100 at position 42, and the bottom stays at -58. More than one
            // line break still only doubles the height.
            rt.AnchoredPosition = _name.Position + new Vector2(0f, (factor - 1f) * _name.Size.Y * rt.Pivot.Y);
        }
        CacheHealthFillColor();
        if (IsAlive(healthFill)) healthFill!.Color = color.WithAlpha(_defaultHealthFillColor.A);
    }

    public void SetMissionProgress(float progress, Color color)
    {
        // The progress bar is a child of the name label, so without a label there is nothing to
        // attach it to.
        if (!IsAlive(nameText)) return;
        if (!IsAlive(_missionProgressRoot)) BuildMissionProgress();
        _missionProgressRoot!.GameObject.SetActive(true);
        _missionProgressFill!.Color = color;
        var fill = _missionProgressFill.RectTransform;
        // The fill is stretched over its track, so moving its right anchor sets the length: 0.25
        // covers a quarter of the track.
        fill.AnchorMax = new Vector2(Math.Clamp(progress, 0f, 1f), 1f);
    }

    private void BuildMissionProgress()
    {
        // The fallback width below reads the cached label size, which is unset until this has run.
        CacheName();
        var rt = UiFactory.CreateRect("Mission Progress");
        rt.SetParent(nameText!.Transform, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        float x = 0f, width = 0.8f * _name.Size.X;
        if (IsAlive(healthFill))
        {
            var r = healthFill!.RectTransform.Rect;
            // The two rectangles have different parents, so the health bar's centre goes through
            // world space into the label's space. Subtracting the label's own centre then gives an
            // offset from the top-centre anchor, which puts the progress bar in line with the
            // health bar.
            var world = healthFill.Transform.TransformPoint(new Vector3(r.Center, 0f));
            var local = nameText.Transform.InverseTransformPoint(world);
            x = local.X - nameText.RectTransform.Rect.Center.X;
            width = r.Width;
        }
        // With a centred pivot and a height of 6, the bar spans 3 to 9 units above the label's top
        // edge, and follows that edge when a two-line label grows.
        rt.AnchoredPosition = new Vector2(x, 6f);
        rt.SizeDelta = new Vector2(MathF.Max(30f, width), 6f);
        _missionProgressRoot = rt.GameObject.AddComponent<Image>();
        _missionProgressRoot.Color = new Color(0.04f, 0.06f, 0.09f, 0.95f);
        _missionProgressRoot.RaycastTarget = false;
        var fillRect = UiFactory.CreateRect("Progress");
        fillRect.SetParent(rt, worldPositionStays: false);
        fillRect.Stretch();
        _missionProgressFill = fillRect.GameObject.AddComponent<Image>();
        _missionProgressFill.RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        if (!billboardTowardCamera) return;
        var cam = Camera.Main;
        if (!IsAlive(cam)) return;
        // Points from the camera to the panel, so the panel's forward axis faces away from the
        // viewer. When the two positions coincide there is no direction, and the last rotation is
        // kept.
        var dir = Transform.Position - cam!.Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotation.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>How the name label was authored, so a mission label can change it and the next ship's setup put it back.</summary>
    private readonly record struct LabelLook(Vector2 Size, Vector2 Position, Color Color, bool AutoSize, int FontSize, int MinSize, int MaxSize)
    {
        public static LabelLook Of(UiText text)
        {
            var rt = text.RectTransform;
            return new(rt.SizeDelta, rt.AnchoredPosition, text.Color, text.AutoSize, text.FontSize, text.AutoSizeMin, text.AutoSizeMax);
        }

        /// <summary>
        /// Restores look only; the text and its direction are left for the caller to set.
        /// </summary>
        public void ApplyTo(UiText text)
        {
            var rt = text.RectTransform;
            rt.SizeDelta = Size;
            rt.AnchoredPosition = Position;
            text.Color = Color;
            text.AutoSize = AutoSize;
            text.FontSize = FontSize;
            text.AutoSizeMin = MinSize;
            text.AutoSizeMax = MaxSize;
        }
    }
}
