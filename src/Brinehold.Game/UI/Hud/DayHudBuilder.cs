/*
 * Creates a complete battle HUD as a tree of UI objects in code and returns the handles a caller
 * needs to run it. `Build` drives everything: it registers the art, makes the canvas, lays out the
 * gameplay widgets under one root, then calls the private builders for the weapon bar, scope,
 * briefing, pause panel and result screen, which return their parts as return values, `out`
 * parameters or an `EndScreen`. Those references are copied into a `DayHud` whose host object
 * stays inactive until the last field is set. The code holds no state between calls beyond
 * constant anchors, so a second call builds a second HUD. Order matters in two ways: siblings made
 * later draw over earlier ones, and several arrays are matched to fields by index.
 */
using static Brinehold.UI.HudLayout;
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

/// <summary>
/// Builds the battle HUD canvas with the shared art, laid out for the 1080 × 1920 reference and
/// read right to left: day, ships, base health and gold along the top, the objective under them,
/// the radar, the weapon bar at the bottom, the crosshair with its hit marker, the gun scope, the
/// briefing, the pause panel and the result screen, and the <see cref="DayHud"/> wired to them.
/// </summary>
public static class DayHudBuilder
{
    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Result(
        Canvas Canvas, DayHud Hud, WeaponSelectUI WeaponBar, GunScopeHud Scope, MinimapRadarVisualizer Radar,
        HitFeedbackUI HitFeedback, GameObject Crosshair, Button ShootButton);

    /// <summary>
    /// Anchors as fractions of the parent: x runs from 0 at the left to 1 at the right, y from 0 at
    /// the bottom to 1 at the top. Offsets given with them are measured from that point, so moving
    /// inward from `TopRight` takes a negative x and a negative y.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), TopLeft = new(0f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>
    /// Several parts come back switched off: the crosshair, the shoot button, the briefing, the
    /// pause panel, the result screen and the two special weapon slots. Nothing here turns them on
    /// again, so showing them is left to whoever holds the references.
    /// </summary>
    public static Result Build(string canvasName = "HudCanvas", int sortingOrder = 5)
    {
        // Has to come before the first `Art` or `NavalArt.Get` call below, since both ask for
        // pictures by id.
        NavalArt.EnsureRegistered();
        var canvas = UiFactory.CreateScreenCanvas(canvasName, sortingOrder);
        // Everything that belongs to normal play hangs from this root. The scope, briefing, pause
        // and result screens are attached to the canvas instead, so hiding this root leaves them
        // untouched.
        var root = Fill("GameplayRoot", canvas.Transform);

        // Top bar, right to left: day and ships, base health, gold, pause.
        var dayPanel = Place("DayPanel", root, TopRight, new Vector2(-24f, -24f), new Vector2(300f, 190f));
        Art(dayPanel, NavalArt.Panel);
        Label(Place("DayCaption", dayPanel, TopRight, new Vector2(-26f, -14f), new Vector2(120f, 70f)), "روز", 40, P.SteelLight);
        var dayTitle = Label(Place("DayNumber", dayPanel, TopLeft, new Vector2(24f, -10f), new Vector2(140f, 80f)), "۱", 60, P.BrassLight, TextAnchor.MiddleLeft);
        var ships = Place("RemainingShips", dayPanel, Bottom, new Vector2(0f, 18f), new Vector2(252f, 76f));
        Art(Place("Icon", ships, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(76f, 76f)), NavalArt.IconShip);
        var shipsText = Label(Place("Count", ships, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(160f, 70f)), "۰", 44, P.Foam, TextAnchor.MiddleLeft);

        // Tightly fitted on the 1080 reference: centred at 540 + 10 with a width of 400 it spans
        // 350 to 750, and the day panel starts at 1080 - 24 - 300 = 756. Widening either one makes
        // them overlap.
        var health = Place("Health", root, Top, new Vector2(10f, -30f), new Vector2(400f, 150f));
        var healthLabel = Label(Place("Label", health, TopRight, new Vector2(-6f, 0f), new Vector2(388f, 60f)), "سلامت تنگه", 38, P.Foam);
        var track = Place("Bar", health, Bottom, new Vector2(0f, 44f), new Vector2(400f, 46f));
        // Only the fill goes to `DayHud`; the track behind it is not passed on and keeps its look.
        var healthFill = FilledBar(track, P.Go);
        var healthText = Label(Place("Percent", health, new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(160f, 44f)), "۱۰۰%", 32, P.Foam, TextAnchor.MiddleLeft);

        var pauseButton = Button("Settings", root, TopLeft, new Vector2(24f, -24f), new Vector2(110f, 110f), NavalButtonStyle.Secondary, "");
        Art(Fill("Icon", pauseButton.Transform, 24f, 28f, 24f, 20f), NavalArt.IconPause);
        // The -146 offset follows from the pause button above: 24 margin + 110 height + 12 gap.
        // Change it together with that button.
        var coins = Place("Coins", root, TopLeft, new Vector2(24f, -146f), new Vector2(220f, 76f));
        Art(coins, NavalArt.PanelDark);
        Art(Place("Icon", coins, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(64f, 64f)), NavalArt.IconGold);
        var coinsText = Label(Place("Amount", coins, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(130f, 60f)), "۰", 38, P.BrassLight, TextAnchor.MiddleLeft);

        // The objective under the top bar, with its countdown on the reading end's far side.
        var objective = Place("Objective", root, TopRight, new Vector2(-24f, -232f), new Vector2(760f, 150f));
        Art(objective, NavalArt.PanelDark, P.Foam.WithAlpha(0.92f));
        // The 150 inset keeps the text clear of the countdown, which takes 12 + 130 = 142 units
        // from the left edge of the panel.
        var objectiveText = Label(Fill("Text", objective, 150f, 14f, 24f, 14f), "", 34, P.Foam);
        objectiveText.WrapText = true;
        // The timer's icon and text share this root so that `DayHud` gets one object with which to
        // show or hide the countdown as a whole.
        var timerRoot = Place("ObjectiveTimer", objective, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(130f, 110f));
        Art(Place("Icon", timerRoot, Top, new Vector2(0f, 0f), new Vector2(54f, 54f)), NavalArt.IconTimer);
        var timerText = Label(Place("Time", timerRoot, Bottom, Vector2.Zero, new Vector2(130f, 52f)), "", 34, P.BrassLight, TextAnchor.MiddleCenter);

        // Shares a band with the objective panel. On the 1080 reference, 24 + 250 from the left
        // and 24 + 760 from the right leave 22 units between them.
        var radarRoot = Place("Radar", root, TopLeft, new Vector2(24f, -236f), new Vector2(250f, 250f));
        Art(radarRoot, NavalArt.RadarFace);
        // The visualizer sits on a child inset by 12 on each side, so its own rectangle is 226 ×
        // 226 inside the 250 × 250 face.
        var radar = Fill("Contacts", radarRoot, 12f, 12f, 12f, 12f).GameObject.AddComponent<MinimapRadarVisualizer>();

        var streak = Place("KillStreakRoot", root, Top, new Vector2(0f, -520f), new Vector2(600f, 200f));
        var badge = BuildBadgeTemplate(streak);

        // Takes both the canvas and the gameplay root because the widgets go under the root while
        // the controlling component goes on the canvas object.
        var (weaponBar, shoot) = BuildWeaponBar(canvas, root);

        var crosshair = Place("Crosshair", root, Centre, Vector2.Zero, new Vector2(96f, 96f));
        Art(crosshair, NavalArt.Reticle, P.Foam.WithAlpha(0.8f));
        // A child of the crosshair, so it can be seen only while the crosshair is active. It uses
        // the same picture at 120 against 96, which leaves it 12 units outside the crosshair on
        // each side.
        var marker = Place("HitMarker", crosshair, Centre, Vector2.Zero, new Vector2(120f, 120f));
        Art(marker, NavalArt.Reticle);
        marker.GameObject.AddComponent<CanvasGroup>();
        crosshair.GameObject.SetActive(false);

        // These four calls also set the drawing order, as later siblings cover earlier ones: the
        // scope lies over the gameplay widgets, the briefing over the scope, the pause panel over
        // both, and the result screen over them all. Reordering the calls changes what covers
        // what.
        var scope = BuildScope(canvas);
        var briefing = BuildBriefing(canvas, out var briefingTexts);
        var pause = BuildPause(canvas, out var resume, out var pauseBack, out var settings);
        var end = BuildEndScreen(canvas);

        var feedbackHost = Fill("HitFeedback", canvas.Transform);
        // The host is inactive while the component is added and its fields are filled, so start-up
        // callbacks that wait for an active object find the marker, canvas and number template in
        // place.
        feedbackHost.GameObject.SetActive(false);
        var feedback = feedbackHost.GameObject.AddComponent<HitFeedbackUI>();
        feedback.hitMarker = marker;
        feedback.targetCanvas = canvas;
        feedback.damageNumberPrefab = BuildDamageNumberTemplate(canvas.Transform);
        feedbackHost.GameObject.SetActive(true);

        // Same pattern as the hit feedback: attach, switch off, add the component, fill every
        // field, switch on. A new field must be assigned before the final `SetActive(true)`, or
        // code that runs on activation will see it as null.
        var hudHost = UiFactory.CreateUiObject("DayHud");
        // Passing false keeps the local position and scale relative to the canvas instead of
        // recalculating them to hold the old world placement.
        hudHost.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        hudHost.SetActive(false);
        var hud = hudHost.AddComponent<DayHud>();
        hud.dayTitleText = dayTitle;
        hud.remainingShipsText = shipsText;
        hud.objectiveDescriptionText = objectiveText;
        hud.objectiveTimerRoot = timerRoot.GameObject;
        hud.objectiveTimerText = timerText;
        hud.healthFill = healthFill;
        hud.healthText = healthText;
        hud.healthLabelText = healthLabel;
        hud.coinsText = coinsText;
        hud.pauseButton = pauseButton;
        hud.pausePanel = pause;
        hud.resumeButton = resume;
        hud.pauseBackToMenuButton = pauseBack;
        hud.pauseSettingsPanel = settings;
        hud.killStreakRoot = streak;
        hud.killStreakBadgePrefab = badge;
        // The badge ids run from 1 to 5 in step with the streak fields, from first kill to five
        // kills.
        hud.firstKillBadgeSprite = NavalArt.Get(NavalArt.BadgeId(1));
        hud.doubleKillBadgeSprite = NavalArt.Get(NavalArt.BadgeId(2));
        hud.tripleKillBadgeSprite = NavalArt.Get(NavalArt.BadgeId(3));
        hud.quadKillBadgeSprite = NavalArt.Get(NavalArt.BadgeId(4));
        hud.fiveKillBadgeSprite = NavalArt.Get(NavalArt.BadgeId(5));
        hud.startCinematicGroup = briefing;
        // The indexes follow the order of the `rows` table in `BuildBriefing`. All five are the
        // same type, so swapping rows there without changing these lines puts text in the wrong
        // place with no compile error.
        hud.startLocationText = briefingTexts[0];
        hud.startCoordinatesText = briefingTexts[1];
        hud.startRegionText = briefingTexts[2];
        hud.startDayText = briefingTexts[3];
        hud.startObjectiveText = briefingTexts[4];
        // Copies the result screen's references in one go, and must stay ahead of the activation
        // below.
        end.Apply(hud);
        hud.winGoldRewardSprite = NavalArt.Get(NavalArt.IconGold);
        hudHost.SetActive(true);

        return new Result(canvas, hud, weaponBar, scope, radar, feedback, crosshair.GameObject, shoot);
    }

    /// <summary>
    /// Makes one inactive badge that serves as the pattern for `killStreakBadgePrefab`. It lives
    /// under the streak root, which itself stays active, so whatever uses the template has to
    /// activate the badge it shows.
    /// </summary>
    private static GameObject BuildBadgeTemplate(RectTransform parent)
    {
        // The streak shows its badge picture on the badge's own image (the first image it finds): a
        // square, so the shield keeps its shape. Its name goes on a dark plate below it, clear of the
        // stars and the chevron, where it can be read over the sea.
        var badge = Place("KillStreakBadge", parent, Centre, new Vector2(0f, 45f), new Vector2(150f, 150f));
        Art(badge, NavalArt.PanelDark, P.Foam.WithAlpha(0.9f));
        // Centred 118 below the badge's middle with a half height of 40, the plate's top is at
        // -78. The badge's lower edge is at -75, which leaves a gap of 3.
        var plate = Place("Plate", badge, Centre, new Vector2(0f, -118f), new Vector2(520f, 80f));
        Art(plate, NavalArt.PanelDark, P.Foam.WithAlpha(0.92f));
        Label(Fill("Text", plate, 18f, 6f, 18f, 6f), "", 46, P.BrassLight, TextAnchor.MiddleCenter);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>
    /// The template is switched off before the popup component is added and is never switched on
    /// here, so the component's activation callbacks do not run on the template itself during the
    /// build.
    /// </summary>
    private static DamageNumberPopup BuildDamageNumberTemplate(Transform parent)
    {
        var rt = Place("DamageNumber", parent, Centre, Vector2.Zero, new Vector2(260f, 90f));
        var text = Label(Fill("Text", rt), "", 56, Color.White, TextAnchor.MiddleCenter);
        // Damage figures are laid out left to right, unlike the Persian captions elsewhere on the
        // HUD.
        text.RightToLeft = false;
        rt.GameObject.SetActive(false);
        var popup = rt.GameObject.AddComponent<DamageNumberPopup>();
        popup.damageText = text;
        return popup;
    }

    /// <summary>
    /// Builds one slot per row of the weapon table, then the drone strike and two hidden specials,
    /// and hands them all to a `WeaponSelectUI`. The shoot button is made here but belongs to the
    /// gameplay root and is returned separately rather than given to the bar.
    /// </summary>
    private static (WeaponSelectUI Bar, Button Shoot) BuildWeaponBar(Canvas canvas, RectTransform root)
    {
        var bar = Place("WeaponBar", root, Bottom, new Vector2(0f, 40f), new Vector2(1020f, 230f));
        Art(bar, NavalArt.Panel, P.Foam.WithAlpha(0.94f));
        // Right to left: the gun first, the drone strike last, on the far left.
        var weapons = new (WeaponType Weapon, string Art, string Name, float X)[]
        {
            (WeaponType.Gun, NavalArt.IconGun, "مسلسل", -100f),
            (WeaponType.Missile, NavalArt.IconMissile, "موشک", -290f),
            (WeaponType.Missile2, NavalArt.IconMissile2, "موشک ۲", -480f),
            (WeaponType.SingleDrone, NavalArt.IconDrone, "پهپاد", -670f),
        };
        // Slots keep the table's order, so adding a weapon means adding a row; the length follows
        // by itself, but the bar's free width does not.
        var slots = new WeaponSelectUI.WeaponSlot[weapons.Length];
        for (int i = 0; i < weapons.Length; i++)
        {
            var (weapon, art, name, x) = weapons[i];
            // `X` is the slot's centre measured from the bar's right edge, and adding half the
            // width of 180 turns it into the right edge that the pivot below expects. The gun
            // gives -100 + 90 = -10 and covers -10 to -190; the missile gives -200, so neighbours
            // are 10 apart. The object name joins the enum value to a suffix, as in "GunSlot".
            var slotRoot = Place(weapon + "Slot", bar, new Vector2(1f, 0.5f), new Vector2(x + 90f, 0f), new Vector2(180f, 206f));
            slotRoot.Pivot = new Vector2(1f, 0.5f);
            // Negative insets push the glow 26 units past the slot on each side, further than the
            // 10 unit gap, so it reaches over its neighbours. It is the first child, so it stays
            // behind the button, and it starts fully transparent.
            var glow = Art(Fill("Glow", slotRoot, -26f, -26f, -26f, -26f), NavalArt.Glow);
            glow.Color = P.BrassLight.WithAlpha(0f);
            var selected = Fill("Selected", slotRoot, -6f, -6f, -6f, -6f);
            Art(selected, NavalArt.Frame);
            var button = Button("Button", slotRoot, Top, new Vector2(0f, -6f), new Vector2(168f, 140f), NavalButtonStyle.Secondary, "");
            var icon = Art(Fill("Icon", button.Transform, 28f, 22f, 28f, 14f), art);
            var nameText = Label(Place("Name", slotRoot, Bottom, new Vector2(0f, 28f), new Vector2(170f, 40f)), name, 28, P.Foam, TextAnchor.MiddleCenter);
            var track = Place("ResourceBar", slotRoot, Bottom, new Vector2(0f, 6f), new Vector2(164f, 22f));
            var fill = FilledBar(track, WeaponSelectUI.WeaponFillColor, 3f);
            // Attached to the button and not to the slot, so the figure lies over the button's
            // face and moves with it.
            var amount = Label(Place("Amount", button.Transform, Bottom, new Vector2(0f, 10f), new Vector2(150f, 36f)), "", 28, P.Foam, TextAnchor.MiddleCenter);
            var animator = slotRoot.GameObject.AddComponent<Animator>();
            // The state names "Idle" and "Selected" stored in the slot below are to be found in
            // this controller; rename them in both places.
            animator.Controller = UiAnimations.WeaponSlot;
            // The selection frame starts hidden. Its image is also handed over as
            // `reloadTintImage`, so a tint put on it shows only while the frame is active.
            selected.GameObject.SetActive(false);
            slots[i] = new WeaponSelectUI.WeaponSlot
            {
                weapon = weapon,
                root = slotRoot.GameObject,
                button = button,
                animator = animator,
                idleState = "Idle",
                selectedState = "Selected",
                presentation = new WeaponUiPresentation { artwork = icon, nameText = nameText },
                resourceFill = fill,
                amountText = amount,
                reloadTintImage = selected.GameObject.GetComponent<Image>(),
            };
        }
        // Fits in what the slots leave free: the last slot ends 580 + 180 = 760 from the right of
        // the 1020 wide bar, which is 260 from the left, and this one ends at 20 + 190 = 210.
        var droneRoot = Place("DroneStrike", bar, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(190f, 206f));
        var droneButton = Button("Button", droneRoot, Top, new Vector2(0f, -6f), new Vector2(180f, 150f), NavalButtonStyle.Danger, "");
        Art(Fill("Icon", droneButton.Transform, 30f, 30f, 30f, 14f), NavalArt.IconDrone);
        var droneAmount = Label(Place("Amount", droneRoot, Bottom, new Vector2(0f, 8f), new Vector2(180f, 44f)), "x ۰", 32, P.BrassLight, TextAnchor.MiddleCenter);
        // Keeps the "x" in front of the number; right to left layout would reorder the pair.
        droneAmount.RightToLeft = false;
        var hyper = HiddenSpecial(bar, "Hypersonic", NavalArt.IconHypersonic);
        var freeze = HiddenSpecial(bar, "Freeze", NavalArt.IconFreeze);

        // Sits 30 above the weapon bar, whose top is at 40 + 230 = 270 from the bottom of the
        // screen.
        var shoot = Button("ShootButton", root, BottomRight, new Vector2(-40f, 300f), new Vector2(240f, 240f), NavalButtonStyle.Danger, "شلیک", 52);
        shoot.GameObject.SetActive(false);

        // Added to the canvas object, so hiding the bar does not disable it. The host is not
        // switched off and on as it is for `DayHud`; the contents arrive through the `Set` calls
        // after the component exists.
        var ui = canvas.GameObject.AddComponent<WeaponSelectUI>();
        ui.SetSlots(slots);
        ui.SetSpecialDrone(new WeaponSelectUI.SpecialDroneSlot { root = droneRoot.GameObject, button = droneButton, amountText = droneAmount });
        ui.SetHypersonicMissile(hyper);
        ui.SetFreezeSpell(freeze);
        return (ui, shoot);
    }

    /// <summary>
    /// Builds a special weapon in the same `SpecialDroneSlot` shape as the drone strike, but leaves
    /// its root inactive, so it takes no space until something shows it.
    /// </summary>
    private static WeaponSelectUI.SpecialDroneSlot HiddenSpecial(RectTransform bar, string name, string art)
    {
        // Anchored to the bar's top left corner and raised by 170, it stands above the bar and
        // outside its rectangle.
        var root = Place(name, bar, new Vector2(0f, 1f), new Vector2(20f, 170f), new Vector2(150f, 150f));
        var button = Button("Button", root, Centre, Vector2.Zero, new Vector2(150f, 150f), NavalButtonStyle.Secondary, "");
        Art(Fill("Icon", button.Transform, 26f, 26f, 26f, 18f), art);
        var amount = Label(Place("Amount", root, Bottom, Vector2.Zero, new Vector2(150f, 36f)), "x ۰", 28, P.Foam, TextAnchor.MiddleCenter);
        root.GameObject.SetActive(false);
        return new WeaponSelectUI.SpecialDroneSlot { root = root.GameObject, button = button, amountText = amount };
    }

    /// <summary>
    /// The scope object stays active from the start, and only the opacity of its label group hides
    /// the texts.
    /// </summary>
    private static GunScopeHud BuildScope(Canvas canvas)
    {
        var rt = Fill("GunScope", canvas.Transform);
        var scope = rt.GameObject.AddComponent<GunScopeHud>();
        var labels = Place("ScopeLabels", rt, Centre, Vector2.Zero, new Vector2(640f, 560f));
        var group = labels.GameObject.AddComponent<CanvasGroup>();
        // The component is added before the labels because their colour is read from it, which
        // keeps the texts matched to the sight.
        var ph = scope.phosphor;
        scope.labelsGroup = group;
        // Positions are in scope units around the sight's centre, inside its 640 × 560 extent.
        scope.weaponText = Label(Place("Weapon", labels, Centre, new Vector2(-232f, 236f), new Vector2(130f, 40f)), "", 28, ph, TextAnchor.MiddleCenter);
        scope.headingText = Label(Place("Heading", labels, Centre, new Vector2(0f, 262f), new Vector2(200f, 40f)), "", 28, ph, TextAnchor.MiddleCenter);
        scope.elevationText = Label(Place("Elevation", labels, Centre, new Vector2(-243f, 130f), new Vector2(110f, 70f)), "", 24, ph, TextAnchor.MiddleCenter);
        scope.ammoText = Label(Place("Ammo", labels, Centre, new Vector2(250f, 110f), new Vector2(110f, 70f)), "", 24, ph, TextAnchor.MiddleCenter);
        scope.heatText = Label(Place("Heat", labels, Centre, new Vector2(260f, -100f), new Vector2(100f, 36f)), "", 24, ph, TextAnchor.MiddleCenter);
        scope.statusText = Label(Place("Status", labels, Centre, new Vector2(0f, -250f), new Vector2(200f, 40f)), "", 30, ph, TextAnchor.MiddleCenter);
        // Zero opacity hides all six labels together while leaving each one active and ready to be
        // written to.
        group.Alpha = 0f;
        return scope;
    }

    /// <summary>
    /// Returns the group instead of the object, so the caller can fade the whole briefing; its
    /// object is inactive and must be activated first. `texts` comes back in table order, which
    /// `Build` relies on.
    /// </summary>
    private static CanvasGroup BuildBriefing(Canvas canvas, out UiText[] texts)
    {
        var rt = Fill("Briefing", canvas.Transform);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // With both switches off, the briefing never takes a touch, and the controls beneath it
        // keep working while it is on screen.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var panel = Place("Panel", rt, Top, new Vector2(0f, -460f), new Vector2(900f, 520f));
        Art(panel, NavalArt.Frame, P.Foam.WithAlpha(0.95f));
        // A second `GunScopeHud`, separate from the one returned as the scope, is used here only
        // for its frame through `briefingFrameOnly`.
        var frame = Fill("Corners", panel, 20f, 20f, 20f, 20f).GameObject.AddComponent<GunScopeHud>();
        frame.briefingFrameOnly = true;
        // Each `Y` has to clear the row above it. Location starts at -50 and is 74 high, so it
        // ends at -124 and Coordinates can start at -130. The last row ends at -372 - 110 = -482,
        // inside the panel's 520.
        var rows = new (string Name, int Size, Color Colour, float Y, float H)[]
        {
            ("Location", 54, P.BrassLight, -50f, 74f),
            ("Coordinates", 36, P.Sonar, -130f, 52f),
            ("Region", 40, P.SteelLight, -190f, 56f),
            ("DayText", 76, P.Foam, -262f, 96f),
            ("ObjectiveLine", 36, P.Foam, -372f, 110f),
        };
        texts = new UiText[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, size, colour, y, h) = rows[i];
            // Automatic sizing is off so that each line keeps the size in the table whatever its
            // length; long text wraps instead of shrinking.
            texts[i] = Label(Place(name, panel, Top, new Vector2(0f, y), new Vector2(800f, h)), "", size, colour, TextAnchor.MiddleCenter, autoSize: false);
            texts[i].WrapText = true;
        }
        rt.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Hands back the inactive panel, plus its two buttons and the settings object through `out`
    /// parameters. No click handlers are attached here; `Build` passes the buttons on to `DayHud`.
    /// </summary>
    private static GameObject BuildPause(Canvas canvas, out Button resume, out Button back, out SavedSettingsPanel settings)
    {
        var rt = Fill("Pause", canvas.Transform);
        // The full-screen shade accepts raycasts, so taps beside the panel stop here and do not
        // reach the HUD underneath.
        Plain(rt, P.Shade, raycast: true);
        var panel = Place("Panel", rt, Centre, Vector2.Zero, new Vector2(860f, 1080f));
        Art(panel, NavalArt.Frame);
        Label(Place("Title", panel, Top, new Vector2(0f, -50f), new Vector2(600f, 110f)), "توقف", 80, P.BrassLight, TextAnchor.MiddleCenter);
        // A plain object and not a component: it is created with `new`, and its controls are
        // attached by the assignments below. `Author` runs first, while the sliders and toggle are
        // still unset.
        settings = new SavedSettingsPanel();
        QualityTierPresets.Author(settings);
        (settings.soundSlider, settings.soundValueText) = VolumeRow(panel, "Sound", "صدا", -200f);
        (settings.musicSlider, settings.musicValueText) = VolumeRow(panel, "Music", "موسیقی", -330f);
        settings.hapticsToggle = ToggleRow(panel, "Haptics", "لرزش", -460f);
        // The buttons are stacked from the bottom: the menu button ends at 60 + 140 = 200 and this
        // one starts at 230.
        resume = Button("Resume", panel, Bottom, new Vector2(0f, 230f), new Vector2(600f, 150f), NavalButtonStyle.Confirm, "ادامه نبرد", 52);
        back = Button("BackToMenu", panel, Bottom, new Vector2(0f, 60f), new Vector2(600f, 140f), NavalButtonStyle.Danger, "بازگشت به منو", 46);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Makes one row of title, slider and value, and returns the last two for the settings object.
    /// The value text is empty until something writes to it.
    /// </summary>
    private static (Slider, UiText) VolumeRow(RectTransform panel, string name, string title, float y)
    {
        var row = Place(name + "Row", panel, Top, new Vector2(0f, y), new Vector2(740f, 110f));
        Label(Place("Title", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 80f)), title, 44, P.Foam);
        var value = Label(Place("Value", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130f, 80f)), "", 40, P.BrassLight, TextAnchor.MiddleLeft);
        // In the 740 wide row the track is centred at 370 - 20 = 350 and spans 160 to 540. That
        // leaves 30 after the value, which ends at 130, and 20 before the title, which starts at
        // 560.
        var track = Place(name + "Slider", row, Centre, new Vector2(-20f, 0f), new Vector2(380f, 40f));
        Art(track, NavalArt.Bar, P.Ink, raycast: true);
        // `VolumeSlider` supplies the fill and handle rectangles, and the callback only dresses
        // them in this HUD's art.
        var slider = SettingsControls.VolumeSlider(track, 64f, (fill, handle) =>
        {
            Art(fill, NavalArt.BarFill, P.Brass);
            Art(handle, NavalArt.Round, P.Foam);
        });
        return (slider, value);
    }

    private static Toggle ToggleRow(RectTransform panel, string name, string title, float y)
    {
        var row = Place(name + "Row", panel, Top, new Vector2(0f, y), new Vector2(740f, 110f));
        Label(Place("Title", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(500f, 80f)), title, 44, P.Foam);
        var box = Place(name + "Toggle", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        // The plate accepts raycasts because it is what the player taps; the checkmark on top is
        // only the visible on state.
        var plate = Art(box, NavalArt.PanelDark, raycast: true);
        var check = Place("Checkmark", box, Centre, Vector2.Zero, new Vector2(60f, 60f));
        return SettingsControls.OnOffToggle(plate, Art(check, NavalArt.Round, P.Go));
    }

    /// <summary>
    /// Carries the result screen's references from `BuildEndScreen` to `DayHud`. The `null!`
    /// initialisers only quiet the compiler: a field that the builder does not assign stays null
    /// and is passed on as null. A new element therefore needs a field here, an assignment in the
    /// builder and a line in `Apply`.
    /// </summary>
    private sealed class EndScreen
    {
        public GameObject Root = null!;
        public Image Backdrop = null!, Panel = null!, ProgressFill = null!, SecondaryIcon = null!, ReviveRing = null!;
        public UiText Title = null!, Ships = null!, Ammo = null!, Accuracy = null!, Time = null!, Combo = null!, Damage = null!;
        public UiText ProgressPercent = null!, ProgressRemaining = null!, PrimaryText = null!, SecondaryText = null!, ReviveTimer = null!, ReviveCost = null!;
        public GameObject PrimaryRow = null!, SecondaryRow = null!, Revive = null!, Back = null!, WinButtons = null!;
        public Button ReviveButton = null!, BackButton = null!, NextButton = null!;

        /// <summary>
        /// Copies references only, so it must run after the builder has filled every field and
        /// before the `DayHud` host is activated.
        /// </summary>
        public void Apply(DayHud hud)
        {
            hud.endPanel = Root;
            hud.endBackgroundImage = Backdrop;
            hud.endPanelImage = Panel;
            hud.endTitleText = Title;
            hud.destroyedShipsText = Ships;
            hud.usedAmmoText = Ammo;
            hud.shootAccuracyText = Accuracy;
            hud.surviveTimeText = Time;
            hud.maxComboText = Combo;
            hud.damageDealtText = Damage;
            hud.levelProgressFill = ProgressFill;
            hud.levelProgressPercentText = ProgressPercent;
            hud.levelProgressRemainingText = ProgressRemaining;
            hud.primaryRewardRoot = PrimaryRow;
            hud.primaryRewardText = PrimaryText;
            hud.secondaryRewardRoot = SecondaryRow;
            hud.secondaryRewardIcon = SecondaryIcon;
            hud.secondaryRewardText = SecondaryText;
            hud.reviveRoot = Revive;
            hud.reviveButton = ReviveButton;
            hud.reviveFill = ReviveRing;
            hud.reviveTimerText = ReviveTimer;
            hud.reviveCostText = ReviveCost;
            hud.backToMenuRoot = Back;
            hud.backToMenuButton = BackButton;
            hud.winButtonsRoot = WinButtons;
            hud.winNextButton = NextButton;
        }
    }

    /// <summary>
    /// Builds the layouts for winning, losing and reviving into one panel and leaves the root
    /// inactive. Revive, the menu button and the win button are all left active beneath it, so
    /// choosing between them is up to the holder of the references.
    /// </summary>
    private static EndScreen BuildEndScreen(Canvas canvas)
    {
        var e = new EndScreen();
        var rt = Fill("EndScreen", canvas.Transform);
        e.Root = rt.GameObject;
        // Covers the screen and accepts raycasts, so the HUD behind cannot be tapped while the
        // result is shown.
        e.Backdrop = Plain(Fill("Backdrop", rt), P.Shade, raycast: true);
        var panel = Place("Panel", rt, Centre, new Vector2(0f, 60f), new Vector2(940f, 1400f));
        // The frame keeps its own brass; only the plate behind it takes the win or lose colour.
        e.Panel = Plain(Fill("Plate", panel, 6f, 6f, 6f, 6f), P.Navy);
        Art(Fill("Frame", panel), NavalArt.FrameTrim);
        e.Title = Label(Place("Title", panel, Top, new Vector2(0f, -60f), new Vector2(800f, 130f)), "", 96, P.Foam, TextAnchor.MiddleCenter);

        var rows = new (string Label, string Icon)[]
        {
            ("کشتی های نابود شده", NavalArt.IconShip),
            ("مهمات مصرفی", NavalArt.IconGun),
            ("دقت شلیک", NavalArt.Reticle),
            ("زمان نبرد", NavalArt.IconTimer),
            ("بهترین زنجیره", NavalArt.IconStar),
            ("آسیب وارد شده", NavalArt.IconMissile),
        };
        // Filled in table order and then unpacked by position into `Ships`, `Ammo`, `Accuracy`,
        // `Time`, `Combo` and `Damage`. Moving a row in the table means moving its target in that
        // assignment too.
        var values = new UiText[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 96 apart and 84 high, which leaves 12 between them. Row 0 is at -220 and
            // row 5 at -220 - 480 = -700, so it ends at -784, just above the progress block at
            // -800. A seventh row would run into that block.
            var row = Place("Stat" + i, panel, Top, new Vector2(0f, -220f - i * 96f), new Vector2(800f, 84f));
            Art(row, NavalArt.PanelDark, Color.White.WithAlpha(0.85f));
            Art(Place("Icon", row, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f, 60f)), rows[i].Icon);
            Label(Place("Label", row, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(440f, 64f)), rows[i].Label, 38, P.SteelLight);
            values[i] = Label(Place("Value", row, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(250f, 64f)), "۰", 44, P.Foam, TextAnchor.MiddleLeft);
        }
        (e.Ships, e.Ammo, e.Accuracy, e.Time, e.Combo, e.Damage) = (values[0], values[1], values[2], values[3], values[4], values[5]);

        var progress = Place("Progress", panel, Top, new Vector2(0f, -800f), new Vector2(800f, 130f));
        e.ProgressPercent = Label(Place("Percent", progress, TopLeft, Vector2.Zero, new Vector2(200f, 56f)), "", 44, P.Foam, TextAnchor.MiddleLeft);
        Label(Place("Caption", progress, TopRight, Vector2.Zero, new Vector2(560f, 56f)), "پیشرفت مرحله", 38, P.SteelLight);
        var bar = Place("Bar", progress, Bottom, new Vector2(0f, 20f), new Vector2(800f, 44f));
        e.ProgressFill = FilledBar(bar, P.Go);
        // Attached to the panel and not to the progress block, so it needs its own offset: the
        // block ends at -800 - 130 = -930 and this line starts at -946.
        e.ProgressRemaining = Label(Place("Remaining", panel, Top, new Vector2(0f, -946f), new Vector2(800f, 50f)), "", 32, P.SteelLight, TextAnchor.MiddleCenter);

        var rewards = Place("Rewards", panel, Top, new Vector2(0f, -1010f), new Vector2(800f, 90f));
        // The two rewards take 380 and 400 of the 800 wide strip, which leaves 20 between them.
        // Each row is kept as a `GameObject` so it can be hidden alone.
        e.PrimaryRow = Place("PrimaryReward", rewards, TopRight, Vector2.Zero, new Vector2(380f, 90f)).GameObject;
        // The cast holds because `Place` made this object with a `RectTransform`; the field keeps
        // only the `GameObject`.
        Art((RectTransform)e.PrimaryRow.Transform, NavalArt.PanelDark);
        Art(Place("Icon", e.PrimaryRow.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(66f, 66f)), NavalArt.IconOil);
        e.PrimaryText = Label(Place("Text", e.PrimaryRow.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(270f, 66f)), "", 44, P.Foam, TextAnchor.MiddleLeft);
        e.SecondaryRow = Place("SecondaryReward", rewards, TopLeft, Vector2.Zero, new Vector2(400f, 90f)).GameObject;
        Art((RectTransform)e.SecondaryRow.Transform, NavalArt.PanelDark);
        // This icon is kept, unlike the primary one, so that its picture can be changed after the
        // build; gold is just the starting picture.
        e.SecondaryIcon = Art(Place("Icon", e.SecondaryRow.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(66f, 66f)), NavalArt.IconGold);
        e.SecondaryText = Label(Place("Text", e.SecondaryRow.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(300f, 66f)), "", 36, P.BrassLight, TextAnchor.MiddleLeft);

        // Revive: the ring counts down around the seconds; the price sits on the button.
        var revive = Place("Revive", panel, Bottom, new Vector2(0f, 60f), new Vector2(800f, 240f));
        e.Revive = revive.GameObject;
        e.ReviveButton = Button("ReviveButton", revive, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(540f, 190f), NavalButtonStyle.Confirm, "");
        Label(Place("Label", e.ReviveButton.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 6f), new Vector2(260f, 110f)), "احیا", 64, P.Foam);
        var cost = Place("Cost", e.ReviveButton.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 6f), new Vector2(220f, 90f));
        e.ReviveCost = Label(Place("Amount", cost, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 80f)), "", 48, P.BrassLight, TextAnchor.MiddleLeft);
        // The coin hangs from the price, so it grows, rises and settles with it as the result screen's texts come in.
        Art(Place("Icon", e.ReviveCost.Transform, new Vector2(1f, 0.5f), new Vector2(80f, 0f), new Vector2(70f, 70f)), NavalArt.IconGold);
        var ring = Place("Countdown", revive, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 200f));
        // The ring is drawn twice: a dim full circle here as the track, and the amber copy over it
        // that shrinks.
        Art(ring, NavalArt.Ring, P.Ink.WithAlpha(0.6f));
        e.ReviveRing = Art(Fill("Fill", ring), NavalArt.Ring, P.Amber);
        // In radial fill mode `FillAmount` sets how much of the ring is drawn: 1 is the whole
        // circle and 0.5 is half. Without the filled type the amount has no effect.
        e.ReviveRing.Type = ImageType.Filled;
        e.ReviveRing.FillMethod = FillMethod.Radial360;
        e.ReviveRing.FillOrigin = 2;
        e.ReviveRing.FillAmount = 1f;
        e.ReviveTimer = Label(Fill("Seconds", ring), "۳", 90, P.Foam, TextAnchor.MiddleCenter);

        // Stands in the same place as the win button and inside the revive block's area, so no two
        // of the three should be visible together.
        var back = Place("BackToMenu", panel, Bottom, new Vector2(0f, 90f), new Vector2(620f, 170f));
        e.Back = back.GameObject;
        e.BackButton = Button("Button", back, Centre, Vector2.Zero, new Vector2(620f, 170f), NavalButtonStyle.Danger, "بازگشت به منو", 52);

        var win = Place("WinButtons", panel, Bottom, new Vector2(0f, 90f), new Vector2(620f, 170f));
        e.WinButtons = win.GameObject;
        e.NextButton = Button("Next", win, Centre, Vector2.Zero, new Vector2(620f, 170f), NavalButtonStyle.Primary, "ادامه", 60);

        // Hidden only once the whole tree is built; activating this root brings up the backdrop
        // and the panel together.
        rt.GameObject.SetActive(false);
        return e;
    }
}
