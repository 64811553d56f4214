/*
 * Turns the aim camera's angles and the gun's ammunition, heat and locks into a drawn sight with
 * texts beside it. SetGunMode(true) starts it; LateUpdate then advances the clocks, samples camera
 * and gun into private fields, and on two slower timers rewrites the texts or refits the layout
 * and marks the mesh dirty. BuildLines reads the same fields and sends its geometry through Line,
 * which places design units around the sight's centre using _origin and _scale. ComputeLayout must
 * therefore run before PresentLabels or Line. Briefing mode skips the sampling and draws fixed
 * corner marks.
 */
using System.Globalization;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The machine gun's sight: line art rebuilt a few dozen times a second (rings, ticks, a pitch
/// ladder, heading and elevation scales, ammunition and heat columns, a shot flash) and a group of
/// Persian readouts. It sways against the camera's motion, warms with the gun's heat and fits into
/// the aim camera's view and the safe area. In briefing-frame mode it only draws four corner marks.
/// </summary>
public sealed partial class GunScopeHud : HudMeshGraphic, IGunScopeView
{
    public static readonly Color HotRed = new(1f, 0.12f, 0.08f, 1f);
    private static readonly Color ShadowColor = new(0.015f, 0.03f, 0.025f, 1f);
    /// <summary>
    /// Half the box, in design units, that ComputeLayout fits on screen. The scales reach about 268
    /// sideways and 239 up, so art added beyond this box could cross the padded edges.
    /// </summary>
    private const float HalfWidth = 320f, HalfHeight = 280f;

    public Camera? aimCamera;
    public WeaponManager? weaponManager;
    public bool briefingFrameOnly;
    public CanvasGroup? labelsGroup;
    public UiText? headingText;
    public UiText? elevationText;
    public UiText? weaponText;
    public UiText? statusText;
    public UiText? ammoText;
    public UiText? heatText;
    public Color phosphor = new(0.78f, 0.96f, 0.87f, 0.9f);
    public Color warning = new(1f, 0.48f, 0.19f, 1f);
    public float scopeScale = 1f;
    public float lineWidth = 1.35f;
    public float detailOpacity = 0.42f;
    public float shadowOpacity = 0.6f;
    public float screenEdgePadding = 16f;
    public float motionAmount = 1f;
    public float rotationSpeed = 7f;
    public float refreshRate = 30f;

    private bool _gunMode;
    /// <summary>
    /// While false, the next camera sample becomes its own predecessor, so the sight doesn't lurch
    /// from angles left over from an earlier use.
    /// </summary>
    private bool _sampledCamera;
    private float _clock;
    private float _fade;
    private float _shot;
    private float _heading, _pitch, _prevHeading, _prevPitch;
    private float _bank;
    private float _heat;
    private bool _cooling;
    /// <summary>
    /// The missing share of ammunition when cooling began; SampleGun divides by it to drain the
    /// heat column from full to empty.
    /// </summary>
    private float _coolingAmmoDeficit;
    private bool _reloadLocked, _locked, _hasResources, _overheated;
    private float _ammoFill;
    /// <summary>
    /// Seconds left until the next mesh refresh and the next text refresh; setting them to zero
    /// makes both due on the next running LateUpdate.
    /// </summary>
    private float _refreshIn, _telemetryIn;
    /// <summary>
    /// The numbers last written to the labels. int.MinValue stands for "nothing written yet", as no
    /// rounded angle or count in normal use equals it.
    /// </summary>
    private int _shownHeading = int.MinValue, _shownPitch = int.MinValue, _shownAmmo = int.MinValue, _shownCapacity = int.MinValue;
    private Vector2 _drift;
    private Vector2 _origin;
    private float _scale = 1f;
    private (int W, int H) _lastScreen;
    private Rect _lastSafeArea;

    public bool GunMode => _gunMode;
    public float Fade => _fade;
    public float ShotPulse => _shot;
    public float Heat => _heat;
    public bool IsCooling => _cooling;
    public float LayoutScale => _scale;
    public Vector2 Drift => _drift;

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        InitLabels();
    }

    protected override void OnEnable()
    {
        RaycastTarget = false;
        _sampledCamera = false;
        _refreshIn = 0f;
        _telemetryIn = 0f;
        InitLabels();
        SetMeshDirty();
    }

    protected override void OnDisable()
    {
        if (IsAlive(labelsGroup)) labelsGroup!.Alpha = 0f;
    }

    public void SetGunMode(bool visible)
    {
        // A repeated call with the same value must not restart the fade. A real change resets the
        // motion and pulse state; hiding is immediate because the fade drops to zero, while
        // showing fades in through LateUpdate.
        if (visible == _gunMode) return;
        _gunMode = visible;
        _fade = 0f;
        _shot = 0f;
        _refreshIn = 0f;
        _telemetryIn = 0f;
        _bank = 0f;
        _drift = Vector2.Zero;
        _sampledCamera = false;
        if (IsAlive(labelsGroup)) labelsGroup!.Alpha = 0f;
        SetMeshDirty();
    }

    public void NotifyShot()
    {
        // LateUpdate takes 7 per second off this pulse, so a shot's kick is gone after about 0.14
        // s unless another one refills it.
        if (_gunMode) _shot = 1f;
    }

    private void InitLabels()
    {
        if (IsAlive(labelsGroup))
        {
            labelsGroup!.Interactable = false;
            labelsGroup.BlocksRaycasts = false;
            labelsGroup.Alpha = briefingFrameOnly ? 1f : _gunMode ? _fade : 0f;
        }
        WriteLabel(weaponText, "مسلسل");
        WriteLabel(heatText, "حرارت");
        // Forgetting the shown numbers makes the next RefreshReadouts write them again.
        _shownHeading = _shownPitch = _shownAmmo = _shownCapacity = int.MinValue;
    }

    protected override void LateUpdate()
    {
        if (briefingFrameOnly || !_gunMode) return;
        int w = Screen.Width, h = Screen.Height;
        var safe = Screen.SafeArea;
        // Checked ahead of the pause test below, so a resized screen or changed safe area refits
        // the sight even while the game stands still.
        if ((w, h) != _lastScreen || safe != _lastSafeArea)
        {
            _lastScreen = (w, h);
            _lastSafeArea = safe;
            ComputeLayout();
            PresentLabels();
            SetMeshDirty();
        }
        if (Time.TimeScale <= 0f || GameplayUiInput.GameplayInputBlocked) return;

        // The cap keeps a long frame from jumping the animation: at 0.05 s the fade gains at most
        // 0.25, so appearing takes no fewer than four frames.
        float dt = MathF.Min(Time.DeltaTime, 0.05f);
        _clock += dt;
        _fade = MathF.Min(1f, _fade + 5f * dt);
        _shot = MathF.Max(0f, _shot - 7f * dt);
        SampleCamera(dt);
        SampleGun();

        _telemetryIn -= dt;
        if (_telemetryIn <= 0f)
        {
            _telemetryIn = 0.1f;
            RefreshReadouts();
        }
        _refreshIn -= dt;
        if (_refreshIn <= 0f)
        {
            // The floor of 15 rules out division by a zero or negative refreshRate and keeps the
            // interval at or below 1/15 s; the default of 30 gives about 0.033 s.
            _refreshIn = 1f / MathF.Max(15f, refreshRate);
            ComputeLayout();
            PresentLabels();
            SetMeshDirty();
        }
    }

    /// <summary>An angle wrapped into (-180, 180].</summary>
    public static float WrapSigned(float degrees)
    {
        float a = degrees % 360f;
        // The remainder lies strictly between -360 and 360, so a single turn corrects it: 350
        // becomes -10, -190 becomes 170 and -180 becomes 180.
        if (a <= -180f) a += 360f;
        else if (a > 180f) a -= 360f;
        return a;
    }

    /// <summary>A heading in whole degrees 0..359: C#'s remainder keeps the sign, so negatives are folded back.</summary>
    public static int NormalizeHeading(float yawDegrees)
    {
        // Rounding comes before the remainder, so 359.7 rounds to 360 and reads 0 instead of 360.
        int h = (int)Math.Round(yawDegrees, MidpointRounding.ToEven) % 360;
        return h < 0 ? h + 360 : h;
    }

    private Camera? AimCamera => IsAlive(aimCamera) ? aimCamera : Camera.Main;

    private void SampleCamera(float dt)
    {
        var cam = AimCamera;
        if (!IsAlive(cam)) return;
        var euler = cam!.Transform.EulerAngles;
        _heading = euler.Y;
        // Wrapped first, so that pitch passes smoothly through zero: an X angle of 350 becomes -10
        // and gives a pitch of 10.
        _pitch = -WrapSigned(euler.X);
        if (!_sampledCamera)
        {
            _sampledCamera = true;
            _prevHeading = _heading;
            _prevPitch = _pitch;
        }
        // Exponential smoothing makes the sway settle at about the same speed at any frame rate; a
        // frame of 1/60 s closes about 12% of the gap.
        float k = Math.Clamp(1f - MathF.Exp(-8f * dt), 0f, 1f);
        // The offset runs against the camera's angular speed: turning at 50 degrees per second
        // aims for -6 units, and the cap of 9 is reached at 75. Wrapping the heading difference
        // makes a step from 359 to 1 count as 2 degrees, not -358.
        var e = new Vector2(WrapSigned(_heading - _prevHeading), _pitch - _prevPitch) / MathF.Max(dt, 0.001f) * -0.12f;
        if (e.Length() > 9f) e = Vector2.Normalize(e) * 9f;
        _drift += (e * motionAmount - _drift) * k;
        // The roll follows the same sideways speed, in degrees and limited to 7 either way;
        // BuildLines applies it to the pitch ladder.
        _bank += k * (Math.Clamp(e.X, -7f, 7f) * motionAmount - _bank);
        _prevHeading = _heading;
        _prevPitch = _pitch;
    }

    private WeaponResources? Resources => IsAlive(weaponManager) ? weaponManager!.Resources : null;

    private void SampleGun()
    {
        var r = Resources;
        _hasResources = IsAlive(r);
        // Without resources the cooling state is dropped too, so it can't carry over to resources
        // that appear later.
        if (!_hasResources)
        {
            _ammoFill = 0f;
            _reloadLocked = _overheated = _locked = false;
            _heat = 0f;
            _cooling = false;
            return;
        }
        _ammoFill = r!.GunAmmoFill;
        _reloadLocked = r.IsGunReloadLocked;
        _overheated = r.IsGunOverheated;
        _locked = !r.CanFire(Brinehold.Core.WeaponType.Gun);
        float a = 1f - Math.Clamp(_ammoFill, 0f, 1f);
        // Takes the larger of the gun's own heat and its missing ammunition, so the column also
        // climbs as rounds are spent.
        float c = MathF.Max(r.GetGunHeatFill(), a);
        if (!_cooling)
        {
            if (_overheated || _reloadLocked)
            {
                _cooling = true;
                // From here the column shows how much of the shortfall remains: cooling that
                // begins with 0.8 missing reads 1, and 0.25 once 0.2 is missing. The floor
                // prevents division by zero when the magazine is full.
                _coolingAmmoDeficit = MathF.Max(a, 0.0001f);
                _heat = Math.Clamp(a / _coolingAmmoDeficit, 0f, 1f);
            }
            else _heat = c;
        }
        else if (a <= 0.0001f && !_overheated && !_reloadLocked)
        {
            // Cooling ends when the ammunition is full and both flags are clear; a lock that lifts
            // halfway through the refill leaves it running.
            _cooling = false;
            _heat = c;
        }
        else _heat = Math.Clamp(a / _coolingAmmoDeficit, 0f, 1f);
    }

    /// <summary>The status word and its colour for the current gun state.</summary>
    public (string Text, Color Color) StatusLine() =>
        !_hasResources ? ("—", phosphor)
        : _cooling ? ("خنک شدن", HotRed)
        : _locked ? ("بارگذاری", warning)
        : _shot > 0.05f ? ("شلیک", phosphor)
        : ("آماده", phosphor);

    private void RefreshReadouts()
    {
        var cam = AimCamera;
        if (IsAlive(cam))
        {
            int heading = NormalizeHeading(_heading);
            // The string is built when the whole degree changes, or when the label is blank and
            // needs its text back.
            if (heading != _shownHeading || IsEmpty(headingText))
            {
                _shownHeading = heading;
                WriteLabel(headingText, "جهت " + GameplayUiText.FormatNumber(heading) + "°");
            }
            int pitch = (int)Math.Round(_pitch, MidpointRounding.ToEven);
            if (pitch != _shownPitch || IsEmpty(elevationText))
            {
                _shownPitch = pitch;
                WriteLabel(elevationText, "زاویه\n" + GameplayUiText.FormatNumber(pitch) + "°");
            }
        }
        else
        {
            WriteLabel(headingText, "جهت —");
            WriteLabel(elevationText, "زاویه —");
        }
        var r = Resources;
        if (IsAlive(r))
        {
            int count = r!.GunAmmoCount, capacity = r.GunAmmoCapacity;
            if (count != _shownAmmo || capacity != _shownCapacity || IsEmpty(ammoText))
            {
                _shownAmmo = count;
                _shownCapacity = capacity;
                WriteLabel(ammoText, "مهمات\n" + GameplayUiText.FormatNumber(count) + " از " + GameplayUiText.FormatNumber(capacity));
            }
        }
        else WriteLabel(ammoText, "مهمات\n—");
        // StatusLine ranks the states, with cooling ahead of locked and locked ahead of firing, so
        // a locked gun that is cooling reads as cooling. WriteLabel skips an unchanged word.
        var (status, _) = StatusLine();
        WriteLabel(statusText, status);
    }

    private static bool IsEmpty(UiText? t) => IsAlive(t) && t!.Text.Length == 0;

    private static void WriteLabel(UiText? text, string value)
    {
        if (!IsAlive(text)) return;
        text!.RightToLeft = true;
        text.PreserveNumbers = true;
        text.RaycastTarget = false;
        if (!string.Equals(text.Text, value, StringComparison.Ordinal)) text.Text = value;
    }

    private void PresentLabels()
    {
        if (IsAlive(labelsGroup) && labelsGroup!.Transform is RectTransform rt)
        {
            var centre = RectTransform.Rect.Center;
            // _origin is in this rect's local space, so its distance from the rect's centre is
            // what moves the labels along with the drawn sight.
            var offset = _origin - centre;
            if (rt.AnchoredPosition != offset) rt.AnchoredPosition = offset;
            var scale = new Vector3(_scale, _scale, 1f);
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            if (labelsGroup.Alpha != _fade) labelsGroup.Alpha = _fade;
        }
        var (_, statusColor) = StatusLine();
        Tint(weaponText, phosphor);
        Tint(headingText, phosphor);
        Tint(elevationText, phosphor);
        Tint(ammoText, phosphor);
        Tint(heatText, _cooling ? HotRed : phosphor);
        Tint(statusText, statusColor);
    }

    private void Tint(UiText? text, Color c)
    {
        if (!IsAlive(text)) return;
        // Multiplying by the graphic's own Color, as Line does, keeps texts and lines under the
        // same overall tint.
        var tinted = c * Color;
        if (text!.Color != tinted) text.Color = tinted;
    }

    /// <summary>Places the scope at the aim view's centre and shrinks it (never grows it) to fit the safe area.</summary>
    public void ComputeLayout()
    {
        var rect = RectTransform.Rect;
        _origin = rect.Center;
        // A short side of 640 gives scale 1 and one of 360 gives 0.5625, before scopeScale.
        // Without a canvas this and the rect's centre are the final layout.
        _scale = MathF.Min(rect.Width, rect.Height) / 640f * scopeScale;
        var canvas = Canvas;
        if (canvas is null) return;
        var uiCamera = canvas.EffectiveCamera;
        var cam = AimCamera;
        var viewport = IsAlive(cam) ? cam!.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
        var centre = viewport.Center;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, centre, uiCamera, out var local)) _origin = local;

        var safe = Screen.SafeArea;
        if (safe.Width <= 0f || safe.Height <= 0f) safe = new Rect(0, 0, Screen.Width, Screen.Height);
        // The permitted box is the overlap of aim view and safe area, inset by the padding on all
        // four sides.
        float x0 = MathF.Max(viewport.XMin, safe.XMin) + screenEdgePadding, x1 = MathF.Min(viewport.XMax, safe.XMax) - screenEdgePadding;
        float y0 = MathF.Max(viewport.YMin, safe.YMin) + screenEdgePadding, y1 = MathF.Min(viewport.YMax, safe.YMax) - screenEdgePadding;

        var m = Transform.LocalToWorldMatrix;
        // Projects the origin and a unit step along both axes, which tells how many screen pixels
        // a local unit covers, with canvas scaling and rotation included.
        var o = RectTransformUtility.WorldToScreenPoint(uiCamera, Vector3.Transform(new Vector3(_origin, 0f), m));
        var ux = RectTransformUtility.WorldToScreenPoint(uiCamera, Vector3.Transform(new Vector3(_origin + Vector2.UnitX, 0f), m)) - o;
        var uy = RectTransformUtility.WorldToScreenPoint(uiCamera, Vector3.Transform(new Vector3(_origin + Vector2.UnitY, 0f), m)) - o;
        // Half the screen size of the art's bounding box at scale 1. With 2 pixels per unit and no
        // rotation it is 640 by 560.
        float extentX = HalfWidth * MathF.Abs(ux.X) + HalfHeight * MathF.Abs(uy.X);
        float extentY = HalfWidth * MathF.Abs(ux.Y) + HalfHeight * MathF.Abs(uy.Y);
        // The art is centred on o, so the nearer edge decides. With o.X at 960 and limits of 16
        // and 1904 the room is 944, and 944 / 640 caps the scale at 1.475. A centre outside the
        // box leaves no room, giving scale 0, and BuildLines then draws nothing.
        float roomX = MathF.Max(0f, MathF.Min(o.X - x0, x1 - o.X));
        float roomY = MathF.Max(0f, MathF.Min(o.Y - y0, y1 - o.Y));
        if (extentX > 0f) _scale = MathF.Min(_scale, roomX / extentX);
        if (extentY > 0f) _scale = MathF.Min(_scale, roomY / extentY);
    }

    protected override void BuildLines()
    {
        if (briefingFrameOnly)
        {
            BuildBriefingFrame();
            return;
        }
        if (!_gunMode || _fade <= 0f) return;
        // Measured again so that the geometry fits the current view, not that of the last timer
        // tick.
        ComputeLayout();
        if (_scale <= 0f) return;

        var ink = phosphor;
        var faint = phosphor.WithAlpha(phosphor.A * detailOpacity);
        // The tint starts to shift at heat 0.65 and reaches the warning colour at 1, so 0.825 lies
        // halfway.
        var weaponInk = _cooling ? HotRed : Color.Lerp(phosphor, warning, Math.Clamp((_heat - 0.65f) / 0.35f, 0f, 1f));
        // Camera sway plus a slow idle wander. The rings, ticks and ladder are drawn around s; the
        // centre cross ignores it, so the aim point stays put.
        var s = _drift + motionAmount * 1.8f * new Vector2(MathF.Sin(0.63f * _clock), MathF.Sin(0.9f * _clock));

        Line(new(-2, 0), new(2, 0), ink, 1.6f);
        Line(new(0, -2), new(0, 2), ink, 1.6f);
        for (int k = 0; k < 4; k++)
        {
            var dir = Dir(90f * k);
            Line(dir * (15f + 5f * _shot), dir * (29f + 5f * _shot), ink);
            Arc(Vector2.Zero, 49f + 7f * _shot, 30f + 90f * k, 30f, weaponInk.WithAlpha(weaponInk.A * 0.75f));
        }
        for (int k = 0; k < 4; k++)
        {
            Arc(s, 162f, 16f + 90f * k, 58f, faint);
            Arc(s, 176f, 16f + 90f * k + _clock * rotationSpeed * motionAmount, 22f, ink.WithAlpha(ink.A * 0.62f));
            // The index picks a corner: 0 and 1 are the upper left and right, 2 and 3 the lower
            // ones. Both strokes run from the corner inwards.
            float x = k % 2 == 0 ? -202f : 202f, y = k < 2 ? 180f : -180f;
            Line(new(x, y), new(x < 0 ? -176f : 176f, y), faint);
            Line(new(x, y), new(x, y - MathF.Sign(y) * 26f), faint);
        }
        for (int j = 0; j < 48; j++)
        {
            int m = j % 12;
            // Ticks sit 7.5 degrees apart, so 12 steps make a quarter turn; dropping the one on
            // each axis and its two neighbours leaves four gaps.
            if (m == 11 || m == 0 || m == 1) continue;
            var dir = Dir(j * 7.5f);
            Line(s + dir * 191f, s + dir * (j % 4 == 0 ? 199f : 195f), faint);
        }
        // Moves the ladder 3 units per degree, wrapped into -16 to 16, which is one rung spacing.
        // At the wrap the rungs land where their neighbours were, so five of them can stand for an
        // endless ladder. A pitch of 10 gives -2.
        float o = Repeat(_pitch * 3f + 16f, 32f) - 16f;
        float bank = _bank * MathF.PI / 180f;
        for (int i = -2; i <= 2; i++)
        {
            float y = 32f * i - o;
            var c = faint.WithAlpha(faint.A * MathF.Max(0f, 1f - MathF.Abs(y) / 110f));
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var a = s + Rotate(new Vector2(side * 72f, y), bank);
                var b = s + Rotate(new Vector2(side * 111f, y), bank);
                Line(a, b, c);
                Line(b, s + Rotate(new Vector2(side * 111f, y - 5f), bank), c);
            }
        }
        float bob = motionAmount * 23f * MathF.Sin(1.1f * _clock);
        for (float x = -215f; x <= 215f; x += 430f)
        {
            Line(new(x, -60), new(x, 60), faint);
            float sx = x < 0 ? 7f : -7f;
            Line(new(x, bob), new(x + sx, bob + 5f), phosphor);
            Line(new(x, bob), new(x + sx, bob - 5f), phosphor);
        }
        float start = MathF.Floor(_heading / 5f) * 5f;
        // v may run below 0 or past 360, as its distance from the heading is what places the tick:
        // at heading 358 the tick for 360 stands at x = 9.
        for (float v = start - 30f; v <= start + 35f; v += 5f)
        {
            float diff = WrapSigned(v - _heading);
            if (MathF.Abs(diff) > 30f) continue;
            float x = diff * 4.5f;
            if (MathF.Abs(x) > 137f) continue;
            bool ten = Mod(v, 10f) < 0.01f;
            Line(new(x, 230f), new(x, ten ? 239f : 234f), faint);
        }
        Line(new(-5, 225), new(0, 230), ink);
        Line(new(0, 230), new(5, 225), ink);
        float pStart = MathF.Floor(_pitch / 5f) * 5f;
        for (float v = pStart - 20f; v <= pStart + 25f; v += 5f)
        {
            if (MathF.Abs(v - _pitch) > 20f) continue;
            float y = (v - _pitch) * 5f;
            // At 5 units per degree this limit cuts the scale off 17.4 degrees from the current
            // pitch, inside the 20 tested above.
            if (MathF.Abs(y) > 87f) continue;
            bool ten = Mod(v, 10f) < 0.01f;
            Line(new(-255f, y), new(ten ? -243f : -249f, y), faint);
        }
        Line(new(-239, 0), new(-231, 5), ink);
        Line(new(-239, 0), new(-231, -5), ink);
        var heatInk = _cooling ? HotRed : Color.Lerp(phosphor, warning, Math.Clamp(_heat, 0f, 1f));
        for (int i = 0; i < 20; i++)
        {
            float y = 7f * i - 75f;
            // Ammunition cells are either lit or dim: a fill of 0.5 lights 10, and 0.51 already
            // lights the eleventh.
            float ammoAlpha = _hasResources && i < _ammoFill * 20f ? 0.85f : 0.12f;
            Line(new(239, y), new(253, y), weaponInk.WithAlpha(weaponInk.A * ammoAlpha), 3f);
            // Heat cells light gradually: heat 0.42 is 8.4 cells, so eight are full, the ninth has
            // 0.4 of its extra brightness and the rest stay at 0.12.
            float heatAlpha = _hasResources ? 0.12f + 0.83f * Math.Clamp(20f * _heat - i, 0f, 1f) : 0.12f;
            Line(new(261, y), new(268, y), heatInk.WithAlpha(heatInk.A * heatAlpha), 3f);
        }
        if (_shot > 0f)
        {
            var flash = weaponInk.WithAlpha(weaponInk.A * _shot);
            Line(new(-55, -219), new(-45, -219), flash, 2f);
            Line(new(45, -219), new(55, -219), flash, 2f);
        }
    }

    private void BuildBriefingFrame()
    {
        var rect = RectTransform.Rect;
        _origin = rect.Center;
        _scale = 1f;
        // Clamping at zero keeps the corners from swapping sides in a rect smaller than the
        // insets.
        float hx = MathF.Max(0f, rect.Width / 2f - 28f), hy = MathF.Max(0f, rect.Height / 2f - 48f);
        var c = phosphor.WithAlpha(phosphor.A * 0.65f);
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
            {
                var p = new Vector2(i * hx, j * hy);
                // Uses Segment directly because Line multiplies by _fade, which LateUpdate doesn't
                // raise in briefing mode.
                Segment(_origin + p, _origin + p - new Vector2(i * 22f, 0f), MathF.Max(0.7f, lineWidth), c * Color);
                Segment(_origin + p, _origin + p - new Vector2(0f, j * 22f), MathF.Max(0.7f, lineWidth), c * Color);
            }
    }

    private static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Floor-based, so negative input also lands in 0 up to length. Mod relies on this for the
    /// scale ticks: -5 gives 5 and stays a short tick, where C#'s remainder would give -5 and pass
    /// the test for a ten.
    /// </summary>
    private static float Repeat(float v, float length) => v - MathF.Floor(v / length) * length;
    private static float Mod(float v, float m) => Repeat(v, m);

    private void Arc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color)
    {
        // Chords span at most 4 degrees, so a sweep of 58 takes 15; a zero sweep draws nothing.
        int n = (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 4f);
        if (n < 1) return;
        var prev = centre + Dir(startDegrees) * radius;
        for (int i = 1; i <= n; i++)
        {
            var next = centre + Dir(startDegrees + sweepDegrees * i / n) * radius;
            Line(prev, next, color);
            prev = next;
        }
    }

    private void Line(Vector2 a, Vector2 b, Color ink, float weight = 1f)
    {
        var pa = _origin + a * _scale;
        var pb = _origin + b * _scale;
        // The minimum width keeps strokes visible when the sight is scaled far down.
        float width = MathF.Max(0.7f, _scale * lineWidth * weight);
        var c = ink * Color;
        c.A *= _fade;
        // The wider shadow is emitted before the stroke it backs, and its opacity follows the
        // stroke's, so both fade together.
        if (shadowOpacity > 0f) Segment(pa, pb, width + 1.8f * _scale, ShadowColor.WithAlpha(shadowOpacity * c.A));
        Segment(pa, pb, width, c);
    }
}
