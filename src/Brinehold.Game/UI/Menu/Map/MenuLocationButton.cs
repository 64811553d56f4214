/*
 * Holds the location map's state and rules: which nodes can be tapped, which one is previewed and
 * what the info panel shows. Awake prepares references, listeners, cover and scanlines, and hides
 * the map last. A node tap goes to PreviewNode, which stores the preview and refreshes nodes and
 * panel; ConfirmLocation then passes that location to the GameManager and closes the map. The
 * manager's LocationChanged and AccountChanged events bring the display up to date. The other half
 * of the class moves things on screen, using the start times and flags declared here.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The menu's location map: a button with the active location's name and a badge for newly
/// unlocked locations, and a full-screen map of location nodes that opens behind a dissolving tile
/// cover. Tapping a node previews its location; tapping the preview selects it as the location of
/// the next battle. Everything runs on unscaled time.
/// </summary>
public sealed partial class MenuLocationButton : Behaviour
{
    private const string PlaceholderLocationId = "location-1";
    private static readonly Color s_lockedNumberColor = new(0.62f, 0.68f, 0.72f, 1f);

    public Button? openButton;
    public UiText? activeLocationText;
    public GameObject? newLocationIndicator;
    public RectTransform? mapRoot;
    public Button? closeButton;
    public MapNode[] nodes = [];
    public Sprite? selectedButtonSprite;
    public Sprite? unselectedButtonSprite;
    public Sprite? selectedGlowSprite;
    public Sprite? unselectedGlowSprite;
    public RectTransform? infoPanel;
    public Image? locationArtwork;
    public UiText? locationNameText;
    public UiText? locationInfoText;
    public UiText? rewardAmountText;
    public UiText? progressAmountText;
    public Image[] difficultySkulls = [];
    public Sprite? activeSkullSprite;
    public Sprite? inactiveSkullSprite;
    public RectTransform[] animatedInfoElements = [];
    public float glowPulseSpeed;
    public float glowPulseAmount;
    public float openDuration;
    public float infoDuration;
    public float infoStagger;
    public RawImage? mapVideoImage;
    public float overlayDuration;
    public Color overlayCoverColor;
    public Color overlayGridColor;
    /// <summary>The notice of a node whose location is still locked; it names the day the shipped map's second location opens on.</summary>
    public string lockedNodeToast;

    private Button? _confirmButton;
    private CanvasGroup? _mapCanvasGroup;
    private CanvasGroup? _infoCanvasGroup;
    private Vector3 _mapBaseScale = Vector3.One;
    private Vector2 _mapBasePosition;
    private Vector3 _infoBaseScale = Vector3.One;
    private Vector2 _infoBasePosition;
    private Vector3 _artworkBaseScale = Vector3.One;
    private Vector3[] _infoElementBaseScales = [];
    private Vector2[] _infoElementBasePositions = [];
    /// <summary>
    /// The delegates are kept by node index because RemoveListener needs the same instance that was
    /// added; a new lambda wouldn't match.
    /// </summary>
    private Action[] _nodeActions = [];
    private CleanMapOverlayGraphic? _mapOverlay;
    /// <summary>
    /// The nodes compare against this id for their selected look, while _previewNodeIndex tells
    /// ConfirmLocation and OnLocationChanged which node to use. PreviewNode sets both together.
    /// </summary>
    private string _previewLocationId = PlaceholderLocationId;
    /// <summary>
    /// -1 means that nothing has been previewed yet, and ConfirmLocation then does nothing.
    /// </summary>
    private int _previewNodeIndex = -1;
    /// <summary>
    /// The start times begin at -10 so that an animation measured from them counts as long
    /// finished.
    /// </summary>
    private float _openedAt = -10f;
    private float _contentOpenedAt = -10f;
    private float _infoChangedAt = -10f;
    private float _closeStartedAt = -10f;
    private bool _isOpen;
    private bool _isClosing;
    private bool _mapContentActivated;
    /// <summary>
    /// The manager the handlers are attached to, so Unsubscribe detaches from that one even if
    /// GameManager.Instance has changed since.
    /// </summary>
    private GameManager? _subscribed;

    public MenuLocationButton()
    {
        glowPulseSpeed = 0.85f;
        glowPulseAmount = 0.18f;
        openDuration = 0.42f;
        infoDuration = 0.48f;
        infoStagger = 0.035f;
        // With 3.1 seconds the map's content appears after about 1.98 s (64 percent) and takes
        // taps once the full time is over.
        overlayDuration = 3.1f;
        overlayCoverColor = new Color(0.008f, 0.025f, 0.045f, 0.94f);
        overlayGridColor = new Color(0.16f, 0.74f, 0.86f, 0.16f);
        lockedNodeToast = "این منطقه در مرحله ۱۶ باز میشود";
    }

    public bool IsOpen => _isOpen;
    public bool IsClosing => _isClosing;
    public bool IsMapContentActivated => _mapContentActivated;
    public int PreviewNodeIndex => _previewNodeIndex;
    public string PreviewLocationId => _previewLocationId;
    public CleanMapOverlayGraphic? MapOverlay => _mapOverlay;

    protected override void Awake()
    {
        if (!IsAlive(openButton)) openButton = GetComponent<Button>();
        // The whole info panel acts as the confirm button, provided it carries a Button component.
        if (IsAlive(infoPanel)) _confirmButton = infoPanel!.GetComponent<Button>();
        if (IsAlive(mapRoot)) _mapCanvasGroup = mapRoot!.GetComponent<CanvasGroup>() ?? mapRoot.GameObject.AddComponent<CanvasGroup>();
        if (IsAlive(infoPanel)) _infoCanvasGroup = infoPanel!.GetComponent<CanvasGroup>() ?? infoPanel.GameObject.AddComponent<CanvasGroup>();
        // Comes before anything that moves or scales the map, because these poses are the base of
        // every later animation.
        CaptureAuthoredPoses();
        StopMapClip();
        SetUpNodes();
        if (IsAlive(openButton)) openButton!.OnClick.AddListener(OpenMap);
        if (IsAlive(closeButton)) closeButton!.OnClick.AddListener(CloseMap);
        if (IsAlive(_confirmButton)) _confirmButton!.OnClick.AddListener(ConfirmLocation);
        BuildMapOverlay();
        BuildMapVideoScanlines();
        RefreshBadge();
        if (IsAlive(mapRoot)) mapRoot!.GameObject.SetActive(false);
    }

    // The map's opening and closing are driven in code; a clip authored on the map would fight them.
    private void StopMapClip()
    {
        if (!IsAlive(mapRoot) || mapRoot!.GetComponent<ClipAnimation>() is not { } clip) return;
        clip.Stop();
        clip.Enabled = false;
    }

    /// <summary>
    /// The manager may not exist yet at this point, so Start subscribes again; Subscribe detaches
    /// first, so the handlers are never attached twice.
    /// </summary>
    protected override void OnEnable() => Subscribe();

    protected override void Start()
    {
        Subscribe();
        RefreshNodeStates();
        RefreshButtonLabel();
        RefreshBadge();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        HideMapVideoScanlines();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (IsAlive(openButton)) openButton!.OnClick.RemoveListener(OpenMap);
        if (IsAlive(closeButton)) closeButton!.OnClick.RemoveListener(CloseMap);
        if (IsAlive(_confirmButton)) _confirmButton!.OnClick.RemoveListener(ConfirmLocation);
        // Bounded by both arrays, and a null node is skipped, because SetUpNodes left no delegate
        // in its slot.
        for (int i = 0; i < nodes.Length && i < _nodeActions.Length; i++)
            if (IsAlive(nodes[i]?.button)) nodes[i].button!.OnClick.RemoveListener(_nodeActions[i]);
        DestroyMapVideoScanlines();
    }

    private void Subscribe()
    {
        var manager = GameManager.Instance;
        // With no live manager the method leaves an existing subscription alone and attaches
        // nothing new.
        if (!IsAlive(manager)) return;
        Unsubscribe();
        _subscribed = manager;
        manager!.LocationChanged += OnLocationChanged;
        manager.AccountChanged += OnAccountChanged;
    }

    private void Unsubscribe()
    {
        // A plain null test, not IsAlive, so the handlers also come off a manager that has already
        // been destroyed.
        if (_subscribed is null) return;
        _subscribed.LocationChanged -= OnLocationChanged;
        _subscribed.AccountChanged -= OnAccountChanged;
        _subscribed = null;
    }

    private void OnLocationChanged()
    {
        RefreshNodeStates();
        RefreshButtonLabel();
        RefreshBadge();
        // Refills the panel in place, without restarting its entrance animation as a tap would.
        if (_previewNodeIndex >= 0 && _previewNodeIndex < nodes.Length) RefreshInfo(nodes[_previewNodeIndex]);
    }

    /// <summary>
    /// Playability depends on the highest unlocked day, so locks and badge are worked out again
    /// here.
    /// </summary>
    private void OnAccountChanged()
    {
        RefreshNodeStates();
        RefreshBadge();
    }

    private void SetUpNodes()
    {
        _nodeActions = new Action[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (node is null) continue;
            if (IsAlive(node.buttonImage))
            {
                // A node without a button of its own borrows the one on its image, or gets a new
                // one there, so the image becomes tappable.
                if (!IsAlive(node.button))
                    node.button = node.buttonImage!.GetComponent<Button>() ?? node.buttonImage.GameObject.AddComponent<Button>();
                // The button's own transition is turned off because RefreshNodeStates and
                // AnimateNodes set the image's sprite, colour and scale.
                node.button!.Transition = SelectableTransition.None;
                node.button.TargetGraphic = node.buttonImage;
                node.ButtonBaseScale = node.buttonImage!.Transform.LocalScale;
            }
            if (IsAlive(node.glowImage))
            {
                // Read before the first pulse, since the animation multiplies this value and
                // RefreshNodeStates returns to it.
                node.GlowBaseScale = node.glowImage!.Transform.LocalScale;
                // The glow must not catch taps meant for the button.
                node.glowImage.RaycastTarget = false;
            }
            if (IsAlive(node.levelText)) node.levelText!.Text = ToPersianNumber(node.LevelNumber);
            // The lambda needs its own copy. The loop variable is shared, so every node would
            // otherwise pass nodes.Length, which PreviewNode rejects as out of range.
            int index = i;
            _nodeActions[i] = () => PreviewNode(index);
            if (IsAlive(node.button)) node.button!.OnClick.AddListener(_nodeActions[i]);
        }
    }

    // ---- Node rules -----------------------------------------------------------------------------

    /// <summary>The node may be chosen at all and its location is in the catalog.</summary>
    public bool IsNodeAvailable(MapNode? node) => node is { selectable: true } && FindDefinition(node) is not null;

    /// <summary>Available, and the player's highest unlocked day has reached the location's day.</summary>
    public bool IsNodePlayable(MapNode? node)
    {
        if (node is not { selectable: true }) return false;
        var definition = FindDefinition(node);
        if (definition is null) return false;
        var manager = GameManager.Instance;
        // Without a manager the player counts as being on day 1, so only locations that require
        // day 1 or less are playable.
        int highest = IsAlive(manager) ? manager!.HighestUnlockedCampaignDay : 1;
        // The required day itself is enough: a location requiring day 16 is locked at 15 and open
        // at 16.
        return highest >= definition.RequiredCampaignDay;
    }

    /// <summary>
    /// Null when the catalog can't be loaded or has no such location. A node with a blank id is
    /// looked up as location-1, because LocationId substitutes it.
    /// </summary>
    private static LocationDefinition? FindDefinition(MapNode node) => LocationCatalog.Load()?.Get(node.LocationId);

    /// <summary>The value (negatives as 0) in Persian digits.</summary>
    public static string ToPersianNumber(int value) => GameplayUiText.ToPersianDigits(Math.Max(0, value));

    /// <summary>
    /// Rebuilds each node's look from the rules and _previewLocationId, so it can be called at any
    /// time and must be called after either changes.
    /// </summary>
    public void RefreshNodeStates()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (node is null) continue;
            bool playable = IsNodePlayable(node);
            bool selected = playable && string.Equals(node.LocationId, _previewLocationId, StringComparison.Ordinal);
            // Locked nodes and placeholders stay tappable on purpose: PreviewNode answers them
            // with a notice. Only nodes that are neither available nor placeholders are disabled.
            if (IsAlive(node.button)) node.button!.Interactable = IsNodeAvailable(node) || node.IsPlaceholder;
            if (IsAlive(node.lockImage)) node.lockImage!.SetActive(!playable);
            if (IsAlive(node.levelText))
            {
                node.levelText!.Text = ToPersianNumber(node.LevelNumber);
                node.levelText.Color = playable ? Color.White : s_lockedNumberColor;
            }
            if (IsAlive(node.buttonImage))
            {
                var sprite = selected ? selectedButtonSprite : unselectedButtonSprite;
                // An unset sprite leaves the image with the one it already has.
                if (sprite is not null) node.buttonImage!.Sprite = sprite;
                node.buttonImage!.Color = Color.White;
            }
            if (IsAlive(node.glowImage))
            {
                var sprite = selected ? selectedGlowSprite : unselectedGlowSprite;
                if (sprite is not null) node.glowImage!.Sprite = sprite;
                node.glowImage!.Color = Color.White;
                // AnimateNodes scales only the selected glow, so one that has just lost the
                // selection would stay frozen in mid-pulse without this.
                if (!selected) node.glowImage.Transform.LocalScale = node.GlowBaseScale;
            }
        }
    }

    /// <summary>A node's tap: a placeholder says "coming soon", a locked one says when it opens, a playable one is previewed.</summary>
    public void PreviewNode(int index)
    {
        if (index < 0 || index >= nodes.Length || nodes[index] is not { } node) return;
        // Tested first, so a placeholder never becomes the preview, even if its location is in the
        // catalog and unlocked.
        if (node.IsPlaceholder)
        {
            ToastSystem.ShowComingSoon();
            return;
        }
        if (!IsNodeAvailable(node)) return;
        if (!IsNodePlayable(node))
        {
            ToastSystem.Show(lockedNodeToast ?? "", ToastTone.Info);
            return;
        }
        // The fields are set before the calls below: RefreshNodeStates reads the new location id,
        // and ResetInfoAnimationPose reads the new start time. The active location doesn't change
        // here; only ConfirmLocation asks for that.
        float now = Time.UnscaledTime;
        _previewNodeIndex = index;
        _previewLocationId = node.LocationId;
        node.PunchStartedAt = now;
        _infoChangedAt = now;
        RefreshNodeStates();
        RefreshInfo(node);
        ResetInfoAnimationPose();
    }

    /// <summary>Fills the info panel from the node's location; nothing without the catalog or the definition.</summary>
    public void RefreshInfo(MapNode? node)
    {
        if (node is null || FindDefinition(node) is not { } definition) return;
        var save = GameManager.Instance?.Save;
        if (IsAlive(locationNameText)) locationNameText!.Text = definition.DisplayName;
        if (IsAlive(locationInfoText)) locationInfoText!.Text = definition.Description;
        // A reward already claimed shows a text instead of the amount; without a save it counts as
        // unclaimed.
        if (IsAlive(rewardAmountText))
            rewardAmountText!.Text = save is not null && save.HasClaimedMapReward(definition.Id) ? "دریافت شد" : ToPersianNumber(definition.MapRewardAmount);
        // If the preview id is blank or unknown, the artwork shown before stays in place.
        if (IsAlive(locationArtwork) && !string.IsNullOrWhiteSpace(definition.MapPreview) && SpriteArt.TryGet(definition.MapPreview, out var preview))
            locationArtwork!.Sprite = preview;
        for (int i = 0; i < difficultySkulls.Length; i++)
        {
            if (!IsAlive(difficultySkulls[i])) continue;
            // The first Difficulty skulls are active and the rest inactive: difficulty 2 with
            // three skulls gives two active and one inactive. A higher difficulty simply lights
            // them all.
            var sprite = i < definition.Difficulty ? activeSkullSprite : inactiveSkullSprite;
            if (sprite is not null) difficultySkulls[i].Sprite = sprite;
        }
        if (IsAlive(progressAmountText)) progressAmountText!.Text = ToPersianNumber(ProgressPercent(definition, save)) + "٪";
    }

    /// <summary>The share of the location's authored days the player has passed, 0..100, rounded half to even.</summary>
    public static int ProgressPercent(LocationDefinition definition, SaveData? save)
    {
        int day = 1;
        if (save is not null)
        {
            if (string.Equals(save.ActiveLocationId, definition.Id, StringComparison.Ordinal)) day = save.HighestDayUnlocked;
            else day = save.GetLocationProgress(definition.Id, createIfMissing: false, 0)?.HighestDayUnlocked ?? 1;
        }
        // At least 1, so the division below can't be by zero.
        int last = Math.Max(1, SeasonProgression.GetLastDayNumber(definition.Seasons));
        // Having day N unlocked means N - 1 days are passed, so the last day reads below 100 until
        // a later one is unlocked. With 8 days and day 6 unlocked, 5 * 100 / 8 = 62.5 rounds to
        // 62; from day 9 on the result is 100.
        int passed = Math.Clamp(day - 1, 0, last);
        return (int)Math.Round(passed * 100d / last);
    }

    /// <summary>The info panel's button: makes the previewed location the active one and closes the map.</summary>
    public void ConfirmLocation()
    {
        if (_previewNodeIndex < 0 || _previewNodeIndex >= nodes.Length) return;
        var node = nodes[_previewNodeIndex];
        // Checked again because the rules may give another answer than when the node was
        // previewed.
        if (!IsNodePlayable(node)) return;
        var manager = GameManager.Instance;
        // If the manager is missing or refuses the location, the map stays open.
        if (!IsAlive(manager) || !manager!.SelectLocation(node.LocationId)) return;
        CloseMap();
    }

    private void RefreshButtonLabel()
    {
        if (!IsAlive(activeLocationText)) return;
        var active = LocationCatalog.Load()?.GetActive(GameManager.Instance?.Save?.ActiveLocationId);
        // The label is emptied when the catalog or the active location can't be found, so no stale
        // name is left on the button.
        activeLocationText!.Text = active?.DisplayName ?? "";
    }

    private void RefreshBadge()
    {
        if (!IsAlive(newLocationIndicator)) return;
        var manager = GameManager.Instance;
        // Without a live manager the badge is hidden.
        newLocationIndicator!.SetActive(IsAlive(manager) && manager!.HasUnseenUnlockedLocation);
    }
}
