/*
 * Shows the saved settings in the widgets and applies the chosen graphics tier to the engine. A
 * volume or toggle change goes to the game manager, and the volume labels are then read back from
 * the save. A tier change ends in ApplyQuality, which sets the engine level, render scale, volume
 * profiles, button colours and the highlight's target; Tick moves the highlight towards that
 * target. Create has to come first, because it captures the parent in whose space the target is
 * worked out.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The settings panel of the menu and of the battle's pause screen: sound and music volumes,
/// haptics, the 30-fps mode and three graphics tiers. Not a component: its owning screen calls
/// <see cref="Create"/>, <see cref="StartStep"/>, <see cref="Tick"/> and <see cref="Refresh"/> from
/// its own hooks. Values live in the save and change only through the game manager's setters.
/// </summary>
[Serializable]
public sealed class SavedSettingsPanel
{
    public Slider? soundSlider;
    public Slider? musicSlider;
    public UiText? soundValueText;
    public UiText? musicValueText;
    public Toggle? hapticsToggle;
    public Toggle? thirtyFpsModeToggle;
    public Button? lowQualityButton;
    public Button? midQualityButton;
    public Button? highQualityButton;
    public RectTransform? qualitySelectionOverlay;
    /// <summary>
    /// The three levels are indices into the engine's own list of quality levels;
    /// GetEngineQualityLevel clamps them to that list when they are used.
    /// </summary>
    public int lowQualityLevel = 0;
    public int midQualityLevel = 1;
    public int highQualityLevel = 2;
    /// <summary>
    /// When true, a volume array that is null, empty or holds a dead entry is refilled by searching
    /// the scene before profiles are applied.
    /// </summary>
    public bool autoFindGameplayPostProcessVolumes = true;
    /// <summary>
    /// Matched by index with a preset's postProcessProfiles: volume 0 takes profile 0, so
    /// reordering this array changes which profile lands where.
    /// </summary>
    public Volume?[]? postProcessVolumes = new Volume?[2];
    public QualityPreset lowQualityPreset = new();
    public QualityPreset midQualityPreset = new();
    public QualityPreset highQualityPreset = new();
    public float qualityOverlayMoveSpeed = 14f;
    public Color normalQualityTextColor = new(0.55f, 0.62f, 0.70f, 1f);
    public Color selectedQualityTextColor = new(1f, 1f, 1f, 1f);

    private RectTransform? _qualityOverlayParent;
    /// <summary>
    /// In the highlight's anchored coordinates; recomputed by ApplyQuality and read by Tick.
    /// </summary>
    private Vector2 _qualityOverlayTargetPos;
    /// <summary>
    /// Kept within 0..2 by clamping at both places that write it; stays at 1 until a save is read
    /// or a tier is picked.
    /// </summary>
    private int _selectedQualityTier = 1;
    /// <summary>
    /// False until the first ApplyQuality, which places the highlight directly because there is no
    /// earlier selection to glide from.
    /// </summary>
    private bool _qualityOverlayInitialized;
    /// <summary>
    /// True only while Apply writes to the widgets; the two volume handlers then return without
    /// touching the save.
    /// </summary>
    private bool _ignoreSliderEvents;
    /// <summary>
    /// Scratch buffer shared by all panels, so its contents mean something only right after
    /// GetWorldCorners fills it.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>The tier shown, 0..2.</summary>
    public int SelectedQualityTier => _selectedQualityTier;

    /// <summary>How many volume profiles the last tier application replaced.</summary>
    public int LastReplacedProfileCount { get; private set; }

    /// <summary>Remembers the highlight's parent and wires every widget that is set.</summary>
    public void Create()
    {
        // A parent that is missing or not a RectTransform leaves this null, and the highlight then
        // stays where it is.
        _qualityOverlayParent = qualitySelectionOverlay?.Parent as RectTransform;
        // Listeners are added here and not removed, so Create is meant to run once per panel.
        if (EngineObject.IsAlive(soundSlider)) soundSlider!.OnValueChanged.AddListener(SetSoundVolume);
        if (EngineObject.IsAlive(musicSlider)) musicSlider!.OnValueChanged.AddListener(SetMusicVolume);
        if (EngineObject.IsAlive(hapticsToggle)) hapticsToggle!.OnValueChanged.AddListener(SetHapticsEnabled);
        if (EngineObject.IsAlive(thirtyFpsModeToggle)) thirtyFpsModeToggle!.OnValueChanged.AddListener(SetThirtyFpsModeEnabled);
        if (EngineObject.IsAlive(lowQualityButton)) lowQualityButton!.OnClick.AddListener(SelectLowQuality);
        if (EngineObject.IsAlive(midQualityButton)) midQualityButton!.OnClick.AddListener(SelectMidQuality);
        if (EngineObject.IsAlive(highQualityButton)) highQualityButton!.OnClick.AddListener(SelectHighQuality);
    }

    /// <summary>Called once before the owner's first frame.</summary>
    public void StartStep()
    {
        // The tier must be loaded first, since Apply reads it from the field. Passing false still
        // places the highlight directly on the first run.
        LoadFromSave();
        Apply(false);
    }

    /// <summary>Reloads the save and shows it; the menu's settings button and the battle pause pass true.</summary>
    public void Refresh(bool instantOverlay)
    {
        LoadFromSave();
        Apply(instantOverlay);
    }

    /// <summary>The per-frame step: the quality highlight glides to the selected tier.</summary>
    public void Tick()
    {
        if (!EngineObject.IsAlive(qualitySelectionOverlay) || !EngineObject.IsAlive(_qualityOverlayParent)) return;
        UiGlide.Toward(qualitySelectionOverlay!, _qualityOverlayTargetPos, qualityOverlayMoveSpeed);
    }

    public void SetSoundVolume(float value)
    {
        if (_ignoreSliderEvents) return;
        GameManager.Instance?.SetSoundVolume(value);
        // The label is refreshed from the save, not from value, so it shows what was actually
        // stored.
        RefreshAudioTexts();
    }

    public void SetMusicVolume(float value)
    {
        if (_ignoreSliderEvents) return;
        GameManager.Instance?.SetMusicVolume(value);
        RefreshAudioTexts();
    }

    /// <summary>
    /// The toggle handlers do not check _ignoreSliderEvents; Apply avoids calling them by setting
    /// the toggles without notification.
    /// </summary>
    public void SetHapticsEnabled(bool enabled) => GameManager.Instance?.SetHapticsEnabled(enabled);

    public void SetThirtyFpsModeEnabled(bool enabled) => GameManager.Instance?.SetThirtyFpsModeEnabled(enabled);

    public void SelectLowQuality() => SelectQuality(0);
    public void SelectMidQuality() => SelectQuality(1);
    public void SelectHighQuality() => SelectQuality(2);

    /// <summary>
    /// Out-of-range tiers are clamped, so -1 selects low and 5 selects high. The manager gets the
    /// clamped value, and the highlight jumps to the button because ApplyQuality receives true.
    /// </summary>
    public void SelectQuality(int tier)
    {
        _selectedQualityTier = Math.Clamp(tier, 0, 2);
        GameManager.Instance?.SetQualityTier(_selectedQualityTier);
        ApplyQuality(true);
    }

    /// <summary>
    /// Returns null without a manager or a save; otherwise the save's shape is validated before a
    /// caller reads any field.
    /// </summary>
    private static SaveData? GetSave()
    {
        var save = GameManager.Instance?.Save;
        save?.EnsureValidShape();
        return save;
    }

    private void LoadFromSave()
    {
        // Without a save the current tier is kept.
        if (GetSave() is { } save) _selectedQualityTier = Math.Clamp(save.QualityTier, 0, 2);
    }

    private void Apply(bool instantOverlay)
    {
        _ignoreSliderEvents = true;
        try
        {
            if (GetSave() is { } save)
            {
                if (EngineObject.IsAlive(soundSlider)) soundSlider!.SetValueWithoutNotify(save.SoundVolume);
                if (EngineObject.IsAlive(musicSlider)) musicSlider!.SetValueWithoutNotify(save.MusicVolume);
                if (EngineObject.IsAlive(hapticsToggle)) hapticsToggle!.SetIsOnWithoutNotify(save.HapticsEnabled);
                if (EngineObject.IsAlive(thirtyFpsModeToggle)) thirtyFpsModeToggle!.SetIsOnWithoutNotify(save.ThirtyFpsModeEnabled);
            }
        }
        finally
        {
            // Reset in a finally block, so an exception from a widget cannot leave the volume
            // sliders ignored for good.
            _ignoreSliderEvents = false;
        }
        // Runs with or without a save, so the labels and the tier are still applied when there is
        // nothing to load.
        RefreshAudioTexts();
        ApplyQuality(instantOverlay);
    }

    private void RefreshAudioTexts()
    {
        var save = GetSave();
        // A missing save counts as full volume; a stored value outside 0..1 is clamped for display
        // only.
        SetText(soundValueText, GameplayUiText.FormatPercent(save is null ? 1f : Mathf.Clamp01(save.SoundVolume)));
        SetText(musicValueText, GameplayUiText.FormatPercent(save is null ? 1f : Mathf.Clamp01(save.MusicVolume)));
    }

    private void ApplyQuality(bool instantOverlay)
    {
        int tier = _selectedQualityTier;
        // With no engine levels listed this step is skipped, but the preset still applies. The
        // preset comes second so that its render scale is the last one written.
        if (QualitySettings.Names.Length > 0) QualitySettings.SetQualityLevel(GetEngineQualityLevel(tier), applyExpensiveChanges: true);
        ApplyQualityPreset(GetQualityPreset(tier));
        SetQualityText(lowQualityButton, tier == 0);
        SetQualityText(midQualityButton, tier == 1);
        SetQualityText(highQualityButton, tier >= 2);
        _qualityOverlayTargetPos = GetQualityOverlayAnchoredPosition(GetQualityAnchor(tier));
        // Otherwise the highlight keeps its position and Tick glides it to the new target.
        if (instantOverlay || !_qualityOverlayInitialized)
        {
            if (EngineObject.IsAlive(qualitySelectionOverlay)) qualitySelectionOverlay!.AnchoredPosition = _qualityOverlayTargetPos;
            _qualityOverlayInitialized = true;
        }
    }

    /// <summary>The engine quality level of a tier, clamped to the levels the engine lists (0 without any).</summary>
    public int GetEngineQualityLevel(int tier)
    {
        int count = QualitySettings.Names.Length;
        if (count == 0) return 0;
        int level = tier switch { 0 => lowQualityLevel, 1 => midQualityLevel, _ => highQualityLevel };
        // With two engine levels, a configured level of 2 becomes 1.
        return Math.Clamp(level, 0, count - 1);
    }

    /// <summary>
    /// A missing preset is replaced by a default one: 100 percent render scale and two empty
    /// profile entries, which change no volume.
    /// </summary>
    public QualityPreset GetQualityPreset(int tier) =>
        (tier switch { 0 => lowQualityPreset, 1 => midQualityPreset, _ => highQualityPreset }) ?? new QualityPreset();

    private void ApplyQualityPreset(QualityPreset preset)
    {
        QualitySettings.RenderScale = preset.RenderScale;
        ApplyPostProcessProfiles(preset.postProcessProfiles);
    }

    private void ApplyPostProcessProfiles(VolumeProfile?[]? sceneProfiles)
    {
        EnsurePostProcessVolumes();
        // Reset before the early return, so the count never carries over from an earlier tier.
        LastReplacedProfileCount = 0;
        if (postProcessVolumes is null) return;
        for (int i = 0; i < postProcessVolumes.Length; i++)
        {
            var volume = postProcessVolumes[i];
            if (!EngineObject.IsAlive(volume)) continue;
            // A preset with fewer profiles than there are volumes leaves the extra volumes alone.
            var profile = sceneProfiles is not null && i < sceneProfiles.Length ? sceneProfiles[i] : null;
            // A volume that already shares this profile is skipped, so choosing the same tier
            // again normally replaces nothing and triggers no reapply below.
            if (profile is null || profile == volume!.SharedProfile) continue;
            ReplacePostProcessProfile(volume, profile);
            LastReplacedProfileCount++;
        }
        if (LastReplacedProfileCount > 0) SeasonAtmosphereController.Active?.ReapplyPostProcessing();
    }

    private void EnsurePostProcessVolumes()
    {
        if (!autoFindGameplayPostProcessVolumes) return;
        bool incomplete = postProcessVolumes is null || postProcessVolumes.Length == 0;
        if (!incomplete)
            foreach (var v in postProcessVolumes!)
                if (!EngineObject.IsAlive(v)) { incomplete = true; break; }
        if (!incomplete) return;
        var found = FindGameplayPostProcessVolumes();
        // An empty search keeps the existing array, so the search is repeated at the next tier
        // application.
        if (found.Count == 0) return;
        // The new array replaces the old one whole, live entries included. It has at least two
        // slots: one volume found leaves slot 1 null, and three found with two slots drop the
        // third.
        var volumes = new Volume?[Math.Max(2, postProcessVolumes?.Length ?? 0)];
        for (int i = 0; i < volumes.Length && i < found.Count; i++) volumes[i] = found[i];
        postProcessVolumes = volumes;
    }

    private static void ReplacePostProcessProfile(Volume volume, VolumeProfile profile)
    {
        // Both old profiles must be read before SharedProfile is overwritten.
        var oldShared = volume.SharedProfile;
        var oldInstance = volume.HasInstantiatedProfile ? volume.Profile : null;
        volume.SharedProfile = profile;
        foreach (var vignette in EngineObject.FindObjectsByType<AimVignetteController>(includeInactive: true))
            vignette.RefreshPostProcessProfile(volume);
        // Destroyed last, after the vignette controllers have been refreshed for the new profile.
        // Only a per-volume instance is destroyed; the shared profile is left intact.
        if (oldInstance is not null && oldInstance != oldShared) EngineObject.Destroy(oldInstance);
    }

    /// <summary>
    /// Every post-processing volume of the loaded scene, inactive ones included, except those on or
    /// under an object whose name holds "drone"; by priority, then by hierarchy path.
    /// </summary>
    public static List<Volume> FindGameplayPostProcessVolumes()
    {
        var list = new List<Volume>();
        foreach (var volume in EngineObject.FindObjectsByType<Volume>(includeInactive: true))
        {
            // Templates and objects outside a valid scene are left out, so profiles are not
            // written to them.
            if (!EngineObject.IsAlive(volume) || volume.GameObject.IsTemplate || !volume.GameObject.Scene.IsValid) continue;
            if (IsDroneVolume(volume.Transform)) continue;
            list.Add(volume);
        }
        // Presets address volumes by index, so the order must not depend on the order in which the
        // search returns them.
        list.Sort(CompareVolumes);
        return list;
    }

    private static bool IsDroneVolume(Transform? transform)
    {
        // Walks from the volume up to the root, so a volume below "PlayerDroneRig" is excluded
        // too.
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.Name.Contains("drone", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static int CompareVolumes(Volume a, Volume b)
    {
        int byPriority = a.Priority.CompareTo(b.Priority);
        return byPriority != 0 ? byPriority : string.CompareOrdinal(GetHierarchyPath(a.Transform), GetHierarchyPath(b.Transform));
    }

    private static string GetHierarchyPath(Transform transform)
    {
        // Names are gathered from the leaf upwards and then reversed, giving for example
        // "Level/Effects/Volume".
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private RectTransform? GetQualityAnchor(int tier)
    {
        var button = tier switch { 0 => lowQualityButton, 1 => midQualityButton, _ => highQualityButton };
        return EngineObject.IsAlive(button) ? button!.RectTransform : null;
    }

    private Vector2 GetQualityOverlayAnchoredPosition(RectTransform? anchor)
    {
        bool overlay = EngineObject.IsAlive(qualitySelectionOverlay);
        // When the button, highlight or parent is missing, the highlight's present position
        // becomes the target, so it does not move.
        if (!EngineObject.IsAlive(anchor) || !overlay || !EngineObject.IsAlive(_qualityOverlayParent))
            return overlay ? qualitySelectionOverlay!.AnchoredPosition : Vector2.Zero;
        anchor!.GetWorldCorners(s_corners);
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the button's centre
        // whatever its pivot.
        var local = _qualityOverlayParent!.InverseTransformPoint((s_corners[0] + s_corners[2]) * 0.5f);
        var rect = _qualityOverlayParent.Rect;
        var pivot = _qualityOverlayParent.Pivot;
        // Subtracts the parent's pivot point within its rect. With X = -200, Width = 400 and a
        // pivot of 0.5 that is -200 + 200 = 0, so local.X passes unchanged.
        return new Vector2(local.X - (rect.X + rect.Width * pivot.X), local.Y - (rect.Y + rect.Height * pivot.Y));
    }

    private void SetQualityText(Button? button, bool selected)
    {
        if (!EngineObject.IsAlive(button)) return;
        // Takes the first text found under the button, inactive ones included; a button without
        // text is skipped.
        if (button!.GameObject.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
            label.Color = selected ? selectedQualityTextColor : normalQualityTextColor;
    }

    private static void SetText(UiText? label, string value)
    {
        if (EngineObject.IsAlive(label)) label!.Text = value;
    }
}
