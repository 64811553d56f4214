/*
 * Polls the weapon manager, the resources and the drone-strike controller, and writes what they
 * report into slot widgets supplied from outside. The setters provide the slots and Bind must
 * follow, since it wires the buttons, remembers the reload tint and creates the badges for the
 * slots it finds. Update then runs RefreshFrame while the manager is alive, and a location change
 * re-applies the artwork while the component is enabled. Texts are rewritten when their source
 * value changes rather than on every frame. Special presses pass through down, drag and up
 * handlers that share the state of one held pointer. The hypersonic and freeze slots are carried
 * along but kept disabled and hidden.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The battle's weapon bar: a slot per weapon with its artwork, name, ammunition bar and amount,
/// the gun's reload tint and fire frames, a volley badge, and the drone-strike button with its
/// charges. A tap on a slot selects the weapon; a press and release on the drone-strike button
/// launches a strike. The weapon manager binds it and tells it the selection.
/// </summary>
public sealed partial class WeaponSelectUI : Behaviour, IWeaponSelectView
{
    /// <summary>
    /// The values double as array indices, for example in SetCharge and CacheSpecialLayout, so they
    /// must run from 0 without gaps and SpecialPowerCount must match their number.
    /// </summary>
    public enum SpecialPower
    {
        DroneStrike = 0,
        HypersonicMissile = 1,
        FreezeSpell = 2,
    }

    public const int SpecialPowerCount = 3;
    public const bool EnableAlternateSpecialPowers = false;
    public const float SpecialHoldDuration = 0.32f;
    public const float SpecialMenuAnimationSpeed = 9f;
    public const float SpecialHoverScale = 1.12f;

    public static readonly Color GunFillColor = new(1f, 0.45f, 0.12f, 0.95f);
    public static readonly Color WeaponFillColor = new(0.25f, 0.75f, 1f, 0.95f);

    /// <summary>
    /// Holds both the widget references of one slot and the run-time values remembered for it, so
    /// replacing a slot object also discards what was remembered.
    /// </summary>
    public sealed class WeaponSlot
    {
        public WeaponType weapon;
        public GameObject? root;
        public Button? button;
        public Animator? animator;
        public WeaponUiPresentation presentation = new();
        public string idleState = "Idle";
        public string selectedState = "Selected";
        public Image? resourceFill;
        public UiText? amountText;
        public Image? reloadFireImage;
        public Sprite?[] reloadFireFrames = [];
        public float reloadFireFramesPerSecond = 12f;
        public Image? reloadTintImage;
        public Color reloadTintColor = new(1f, 0f, 0f, 1f);
        /// <summary>
        /// Optional parent for the volley badge; the slot's root is used when it is missing.
        /// </summary>
        public RectTransform? volleyReadyIndicatorAnchor;
        public GameObject? volleyReadyIndicatorInstance;
        public UiText? volleyReadyIndicatorText;
        public Color reloadTintOriginalColor;
        /// <summary>
        /// Guards the stored colour: without it, a Bind or refresh during a reload would save the
        /// reload tint as the colour to return to.
        /// </summary>
        public bool reloadTintOriginalColorCached;
        /// <summary>The volley count the badge text was last written for (run-time).</summary>
        [NonSerializedState] public int shownVolleyCount;
        /// <summary>The amount text as the resources gave it last (run-time), so it is converted only when it changes.</summary>
        [NonSerializedState] public string? shownAmountRaw;
    }

    /// <summary>
    /// Used for all three special powers, not just the drone strike.
    /// </summary>
    public sealed class SpecialDroneSlot
    {
        public GameObject? root;
        public Button? button;
        public UiText? amountText;
    }

    public WeaponSlot[] slots = [];
    public SpecialDroneSlot specialDrone = new();
    public SpecialDroneSlot hypersonicMissile = new();
    public SpecialDroneSlot freezeSpell = new();
    public GameObject? volleyReadyIndicatorPrefab;

    private WeaponManager? _manager;
    private WeaponResources? _resources;
    private DroneStrikeController? _droneStrike;
    private SpecialPower _selectedSpecialPower = SpecialPower.DroneStrike;
    private bool _specialPointerHeld;
    /// <summary>
    /// int.MinValue stands for no pointer.
    /// </summary>
    private int _specialPointerId = int.MinValue;
    private float _specialPointerDownTime;
    private Vector2 _specialPointerPosition;
    /// <summary>
    /// Button objects that already have their press relay, compared by reference, so that repeated
    /// Bind calls do not set it up again.
    /// </summary>
    private readonly HashSet<GameObject> _pressHandlersAttached = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] _specialPositions = new Vector2[SpecialPowerCount];
    private readonly Vector3[] _specialScales = new Vector3[SpecialPowerCount];
    /// <summary>
    /// The manager instance subscribed to, kept so that OnDisable unsubscribes from that same one
    /// even if GameManager.Instance has changed since.
    /// </summary>
    private GameManager? _locationSource;

    public bool IsSpecialPressHeld => _specialPointerHeld;
    public SpecialPower SelectedSpecialPower => _selectedSpecialPower;

    public bool HasAnyButton()
    {
        if (IsAlive(specialDrone.button) || IsAlive(hypersonicMissile.button) || IsAlive(freezeSpell.button)) return true;
        foreach (var s in slots)
            if (IsAlive(s.button)) return true;
        return false;
    }

    public void SetSlots(WeaponSlot[]? value) => slots = value ?? [];
    public void SetSpecialDrone(SpecialDroneSlot? value) => specialDrone = value ?? new();
    public void SetHypersonicMissile(SpecialDroneSlot? value) => hypersonicMissile = value ?? new();
    public void SetFreezeSpell(SpecialDroneSlot? value) => freezeSpell = value ?? new();

    /// <summary>
    /// The first slot with this weapon decides; its root stands in when it has no live button, and
    /// null means no such slot or no usable rectangle.
    /// </summary>
    public RectTransform? GetWeaponButtonRect(WeaponType weapon)
    {
        foreach (var s in slots)
            if (s.weapon == weapon) return RectOf(s.button, s.root);
        return null;
    }

    public RectTransform? GetSpecialDroneButtonRect() => RectOf(specialDrone.button, specialDrone.root);

    private static RectTransform? RectOf(Button? button, GameObject? root) =>
        IsAlive(button) ? button!.RectTransform : IsAlive(root) ? root!.Transform as RectTransform : null;

    /// <summary>
    /// May be called again to switch managers. With a null manager the weapon buttons are disabled,
    /// the gun is highlighted, and unlocks and charges come from the save; Update then does no
    /// further refreshing.
    /// </summary>
    public void Bind(WeaponManager? manager, WeaponResources? resources)
    {
        _manager = manager;
        _resources = resources;
        _droneStrike = IsAlive(manager) ? manager!.DroneStrike : null;
        ApplyPresentations();
        foreach (var slot in slots)
        {
            CacheReloadTint(slot);
            // The handler keeps the weapon as it was at binding, so a later change of slot.weapon
            // needs another Bind. It reads the manager at the time of the click.
            var weapon = slot.weapon;
            ButtonWiring.Rewire(slot.button, () => { if (IsAlive(_manager)) _manager!.SelectWeapon(weapon); });
        }
        AttachSpecialPress(specialDrone, SpecialPower.DroneStrike);
        AttachSpecialPress(hypersonicMissile, SpecialPower.HypersonicMissile);
        AttachSpecialPress(freezeSpell, SpecialPower.FreezeSpell);
        CacheSpecialLayout();
        _selectedSpecialPower = SpecialPower.DroneStrike;
        ClearSpecialPress();
        CreateVolleyBadges();
        RefreshHighlight(IsAlive(_manager) ? _manager!.Current : WeaponType.Gun);
        RefreshFrame();
    }

    /// <summary>
    /// Plays the state from its beginning on every call, even for a slot already in it. Slots
    /// without an animator or a state name are passed over.
    /// </summary>
    public void RefreshHighlight(WeaponType selected)
    {
        foreach (var s in slots)
        {
            if (!IsAlive(s.animator)) continue;
            var state = s.weapon == selected ? s.selectedState : s.idleState;
            if (!string.IsNullOrEmpty(state)) s.animator!.Play(state, 0, 0f);
        }
    }

    protected override void OnEnable()
    {
        _locationSource = GameManager.Instance;
        if (_locationSource is not null)
        {
            // Removing first keeps the handler subscribed only once.
            _locationSource.LocationChanged -= ApplyPresentations;
            _locationSource.LocationChanged += ApplyPresentations;
        }
        ApplyPresentations();
    }

    protected override void OnDisable()
    {
        if (_locationSource is not null) _locationSource.LocationChanged -= ApplyPresentations;
        _locationSource = null;
        ClearSpecialPress();
        RestoreSpecialLayout();
    }

    protected override void Update()
    {
        // Without a live manager the bar stays as it was last drawn.
        if (!IsAlive(_manager)) return;
        RefreshFrame();
    }

    private void ApplyPresentations()
    {
        var location = LocationCatalog.Active(GameManager.Instance?.Save);
        foreach (var s in slots) s.presentation?.Apply(s.weapon, location);
    }

    /// <summary>
    /// Reads everything anew, so selection, unlocks, ammunition and charges need no events. Bind
    /// calls it too, which fills the bar before the first Update.
    /// </summary>
    private void RefreshFrame()
    {
        bool locked = IsAlive(_manager) && _manager!.StrikeLocked;
        foreach (var s in slots)
            if (IsAlive(s.button)) s.button!.Interactable = !locked && IsAlive(_manager) && _manager!.CanSelectWeapon(s.weapon);
        if (IsAlive(specialDrone.button)) specialDrone.button!.Interactable = !locked && IsSpecialSelectable(SpecialPower.DroneStrike);
        if (IsAlive(hypersonicMissile.button)) hypersonicMissile.button!.Interactable = false;
        if (IsAlive(freezeSpell.button)) freezeSpell.button!.Interactable = false;
        // A strike lock drops the press in progress, so letting go afterwards launches nothing.
        if (locked && _specialPointerHeld) ClearSpecialPress();

        foreach (var s in slots) SetActive(s.root, IsWeaponUnlocked(s.weapon));
        SetActive(specialDrone.root, IsSpecialUnlocked() && (IsAlive(specialDrone.root) || IsAlive(specialDrone.button)));
        SetActive(hypersonicMissile.root, false);
        SetActive(freezeSpell.root, false);

        // Without resources, the fills, amounts and reload effects keep their last look.
        if (IsAlive(_resources)) foreach (var s in slots) RefreshSlot(s);
        foreach (var s in slots) RefreshVolleyBadge(s);
        RefreshChargeTexts();
    }

    /// <summary>
    /// Touches the object only when its state differs, as this runs for many objects each frame.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (IsAlive(go) && go!.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>
    /// The manager's answer wins; without one the save decides, and without a save every weapon
    /// counts as unlocked.
    /// </summary>
    private bool IsWeaponUnlocked(WeaponType weapon)
    {
        if (IsAlive(_manager)) return _manager!.IsWeaponUnlocked(weapon);
        var save = GameManager.Instance?.Save;
        return save is null || save.IsWeaponUnlocked(weapon);
    }

    private void RefreshSlot(WeaponSlot s)
    {
        bool amount = _resources!.ShowSlotAmount(s.weapon);
        bool fill = _resources.ShowSlotFill(s.weapon);
        if (IsAlive(s.resourceFill))
        {
            // The parent is the bar's track and follows the amount, while the fill has its own
            // switch. With amount on and fill off, an empty track remains; with amount off,
            // neither is visible.
            SetActive(s.resourceFill!.Transform.Parent?.GameObject, amount);
            SetActive(s.resourceFill.GameObject, fill);
            if (fill)
            {
                s.resourceFill.FillAmount = _resources.GetSlotFill(s.weapon);
                s.resourceFill.Color = s.weapon == WeaponType.Gun ? GunFillColor : WeaponFillColor;
            }
        }
        if (IsAlive(s.amountText))
        {
            SetActive(s.amountText!.GameObject, amount);
            if (amount)
            {
                var raw = _resources.GetSlotAmountText(s.weapon);
                // Compares the text before digit conversion, so an unchanged amount costs no
                // conversion. An empty label is written regardless, which covers a new one.
                if (!string.Equals(raw, s.shownAmountRaw, StringComparison.Ordinal) || s.amountText.Text.Length == 0)
                {
                    s.shownAmountRaw = raw;
                    s.amountText.Text = GameplayUiText.ToPersianDigits(raw) ?? "";
                }
            }
        }
        if (s.weapon == WeaponType.Gun) RefreshGunReload(s);
    }

    private void CacheReloadTint(WeaponSlot s)
    {
        if (s.weapon != WeaponType.Gun) return;
        // When no tint image is assigned, the gun slot's child named "Selected" serves, if it
        // carries an Image.
        if (!IsAlive(s.reloadTintImage) && IsAlive(s.root))
            s.reloadTintImage = s.root!.Transform.Find("Selected")?.GameObject.GetComponent<Image>();
        if (IsAlive(s.reloadTintImage) && !s.reloadTintOriginalColorCached)
        {
            s.reloadTintOriginalColor = s.reloadTintImage!.Color;
            s.reloadTintOriginalColorCached = true;
        }
    }

    /// <summary>
    /// Runs for the gun slot only, and only while resources are alive, which the caller checks.
    /// </summary>
    private void RefreshGunReload(WeaponSlot s)
    {
        CacheReloadTint(s);
        bool reloading = _resources!.IsGunReloadLocked;
        if (IsAlive(s.reloadTintImage))
        {
            var c = reloading ? s.reloadTintColor : s.reloadTintOriginalColor;
            // Changes red, green and blue but keeps the current alpha, so a fade applied to the
            // image elsewhere survives.
            s.reloadTintImage!.Color = new Color(c.R, c.G, c.B, s.reloadTintImage.Color.A);
        }
        if (!IsAlive(s.reloadFireImage)) return;
        int count = s.reloadFireFrames?.Length ?? 0;
        // Needs at least one real frame; the skipping loop below relies on that to end on one.
        bool show = reloading && count > 0 && Array.Exists(s.reloadFireFrames!, f => f is not null);
        SetActive(s.reloadFireImage!.GameObject, show);
        if (!show) return;
        // The frame follows the global clock, not the start of the reload. With 12 frames per
        // second and 5 sprites, 2 seconds give 24 % 5 = 4; if sprite 4 is missing, the loop wraps
        // round to 0.
        int index = (int)(MathF.Floor(Time.UnscaledTime * MathF.Max(1f, s.reloadFireFramesPerSecond)) % count);
        for (int k = 0; k < count && s.reloadFireFrames![index] is null; k++) index = (index + 1) % count;
        s.reloadFireImage.Sprite = s.reloadFireFrames![index];
        s.reloadFireImage.Color = Color.White.WithAlpha(s.reloadFireImage.Color.A);
    }

    /// <summary>
    /// Creates at most one badge per slot, so a repeated Bind keeps those already alive. Without a
    /// prefab there are no badges.
    /// </summary>
    private void CreateVolleyBadges()
    {
        if (!IsAlive(volleyReadyIndicatorPrefab)) return;
        foreach (var s in slots)
        {
            if (IsAlive(s.volleyReadyIndicatorInstance)) continue;
            var parent = IsAlive(s.volleyReadyIndicatorAnchor) ? s.volleyReadyIndicatorAnchor! : s.root?.Transform;
            if (parent is null) continue;
            var badge = Instantiate(volleyReadyIndicatorPrefab!, parent);
            badge.Name = $"{volleyReadyIndicatorPrefab!.Name} ({s.weapon})";
            s.volleyReadyIndicatorInstance = badge;
            // The count goes into the first right-to-left text, inactive ones included; if there
            // is none, the badge appears without its count being written.
            s.volleyReadyIndicatorText = badge.GetComponentsInChildren<UiText>(includeInactive: true).FirstOrDefault(t => t.RightToLeft);
            badge.SetActive(false);
        }
    }

    /// <summary>
    /// A badge appears from two ready volleys on: 3 shows "x3", while 1 or 0 hides it. The
    /// remembered count survives hiding, so 3, 0, 3 writes the text once.
    /// </summary>
    private void RefreshVolleyBadge(WeaponSlot s)
    {
        int count = IsAlive(_manager) && IsWeaponUnlocked(s.weapon) ? _manager!.GetReadyVolleyCount(s.weapon) : 0;
        if (count > 1 && IsAlive(s.volleyReadyIndicatorText) && count != s.shownVolleyCount)
        {
            s.shownVolleyCount = count;
            s.volleyReadyIndicatorText!.Text = "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        SetActive(s.volleyReadyIndicatorInstance, count > 1);
    }

    /// <summary>
    /// Takes the texts from the controller when Bind found one that is still alive, otherwise from
    /// the counts in the save.
    /// </summary>
    private void RefreshChargeTexts()
    {
        var save = GameManager.Instance?.Save;
        bool bound = IsAlive(_droneStrike);
        SetCharge(0, specialDrone.amountText, bound ? _droneStrike!.AmountDisplay : Charges(save?.SpecialDroneCount));
        SetCharge(1, hypersonicMissile.amountText, bound ? _droneStrike!.HypersonicAmountDisplay : Charges(save?.SpecialHypersonicMissileCount));
        SetCharge(2, freezeSpell.amountText, bound ? _droneStrike!.FreezeAmountDisplay : Charges(save?.SpecialFreezeSpellCount));
    }

    /// <summary>
    /// A missing or negative count is shown as 0.
    /// </summary>
    private static string Charges(int? count) => DroneStrikeController.ChargeText(Math.Max(0, count ?? 0));

    /// <summary>
    /// The last charge text per special power, as it was before digit conversion.
    /// </summary>
    private readonly string?[] _shownCharges = new string?[SpecialPowerCount];

    private void SetCharge(int index, UiText? text, string? value)
    {
        if (!IsAlive(text)) return;
        if (string.Equals(_shownCharges[index], value, StringComparison.Ordinal) && text!.Text.Length > 0) return;
        _shownCharges[index] = value;
        text!.Text = GameplayUiText.ToPersianDigits(value) ?? "";
    }

    /// <summary>The drone strike opens from day 4 on (always, without a save).</summary>
    private static bool IsSpecialUnlocked()
    {
        var save = GameManager.Instance?.Save;
        return save is null || save.CurrentDayNumber > 3;
    }

    private SpecialDroneSlot SlotOf(SpecialPower power) => power switch
    {
        SpecialPower.HypersonicMissile => hypersonicMissile,
        SpecialPower.FreezeSpell => freezeSpell,
        _ => specialDrone,
    };

    /// <summary>
    /// Requires a live widget, the unlock day and a charge, in that order. Charges come from the
    /// controller if alive, else from the save, where a missing save counts as 0; the hypersonic
    /// missile must also be configured when the controller is asked.
    /// </summary>
    private bool IsSpecialSelectable(SpecialPower power)
    {
        var slot = SlotOf(power);
        if (!IsAlive(slot.root) && !IsAlive(slot.button)) return false;
        if (!IsSpecialUnlocked()) return false;
        if (IsAlive(_droneStrike))
            return power switch
            {
                SpecialPower.HypersonicMissile => _droneStrike!.IsHypersonicConfigured && _droneStrike.HypersonicChargeCount > 0,
                SpecialPower.FreezeSpell => _droneStrike!.FreezeChargeCount > 0,
                _ => _droneStrike!.DroneChargeCount > 0,
            };
        var save = GameManager.Instance?.Save;
        int count = power switch
        {
            SpecialPower.HypersonicMissile => save?.SpecialHypersonicMissileCount ?? 0,
            SpecialPower.FreezeSpell => save?.SpecialFreezeSpellCount ?? 0,
            _ => save?.SpecialDroneCount ?? 0,
        };
        return count > 0;
    }

    private void AttachSpecialPress(SpecialDroneSlot slot, SpecialPower power)
    {
        if (!IsAlive(slot.button)) return;
        // The strike is launched by the release handler, so click listeners are cleared to keep
        // the button from acting twice. This happens on each Bind, even when the relay is already
        // there.
        slot.button!.OnClick.RemoveAllListeners();
        if (!_pressHandlersAttached.Add(slot.button.GameObject)) return;
        var relay = slot.button.GameObject.GetComponent<PointerPressRelay>() ?? slot.button.GameObject.AddComponent<PointerPressRelay>();
        // The handlers read this component's fields when they run, so they stay valid after a new
        // Bind.
        relay.Down = e => OnSpecialPointerDown(e);
        relay.Drag = e => { if (_specialPointerHeld && e.PointerId == _specialPointerId) _specialPointerPosition = e.Position; };
        relay.Up = e => OnSpecialPointerUp(e);
    }

    /// <summary>
    /// The first pointer owns the press until it is released or cleared; a second finger is ignored
    /// meanwhile. Charges and unlocks are checked on release, in ActivateDroneStrike.
    /// </summary>
    private void OnSpecialPointerDown(PointerEventData e)
    {
        if (_specialPointerHeld || (IsAlive(_manager) && _manager!.StrikeLocked)) return;
        _specialPointerHeld = true;
        _specialPointerId = e.PointerId;
        _specialPointerDownTime = Time.UnscaledTime;
        _specialPointerPosition = e.Position;
    }

    private void OnSpecialPointerUp(PointerEventData e)
    {
        if (!_specialPointerHeld || e.PointerId != _specialPointerId) return;
        ActivateDroneStrike();
        ClearSpecialPress();
    }

    private void ActivateDroneStrike()
    {
        // A missing controller blocks the launch, whereas a missing manager only skips the check
        // on the next line.
        if (!IsAlive(_droneStrike) || !_droneStrike!.CanDeploy || !IsSpecialUnlocked()) return;
        if (IsAlive(_manager) && !_manager!.SpecialWeaponsAllowed) return;
        _droneStrike.TryDeploy();
        // Shows the new charge count at once instead of at the next Update.
        RefreshChargeTexts();
    }

    private void ClearSpecialPress()
    {
        _specialPointerHeld = false;
        _specialPointerId = int.MinValue;
        _specialPointerDownTime = 0f;
        _specialPointerPosition = default;
    }

    private void CacheSpecialLayout()
    {
        for (int i = 0; i < SpecialPowerCount; i++)
        {
            var rt = SlotOf((SpecialPower)i).root?.Transform as RectTransform;
            if (rt is null) continue;
            _specialPositions[i] = rt.AnchoredPosition;
            _specialScales[i] = rt.LocalScale;
        }
    }

    // The fanned-out menu of the alternate powers is never shown, so the slots only go back to rest.
    private void RestoreSpecialLayout()
    {
        // Starts at 1 to leave the drone-strike slot, index 0, as it is; only the hypersonic and
        // freeze slots are hidden.
        for (int i = 1; i < SpecialPowerCount; i++) SetActive(SlotOf((SpecialPower)i).root, false);
    }
}
