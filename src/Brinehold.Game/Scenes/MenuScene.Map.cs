/*
 * Builds the resource strip of a menu page, and the location map with the button that opens it.
 * BuildResourceStrip lays out four cells through HeaderCell and returns the header component,
 * which BuildProfileSummary extends with the profile display. BuildLocationMap puts its button on
 * the Attack page but the map on the root, then fills the map with one BuildMapNode call per
 * s_mapNodes entry and with BuildMapInfo. These methods create objects and bind them to component
 * fields; amounts, names and the countdown start as empty text. One MenuLocationButton holds the
 * references to button, map, nodes and info panel.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The resource header of the menu pages and the location map with its button on the Attack page.</summary>
public static partial class MenuScene
{
    public const string MapVideoName = "menu-map-sea";
    public const string LocationMapName = "LocationMap";

    /// <summary>The map's nodes: the location, whether it can be chosen, the printed number and where it sits on the chart.</summary>
    private static readonly (string Location, bool Selectable, int Number, Vector2 Position)[] s_mapNodes =
    [
        ("location-1", true, 1, new Vector2(-260f, -460f)),
        ("location-2", true, 2, new Vector2(60f, -170f)),
        ("location-3", true, 3, new Vector2(300f, 120f)),
        ("location-4", true, 4, new Vector2(-180f, 260f)),
        ("open-ocean-rig", true, 5, new Vector2(120f, 520f)),
    ];

    // ---- Header ---------------------------------------------------------------------------------

    /// <summary>The strip at the top of a menu page: oil, gold, drones (a button) and energy with its countdown.</summary>
    private static MenuHeaderDisplay BuildResourceStrip(RectTransform page)
    {
        var strip = Place("Resources", page, new Vector2(1f, 1f), new Vector2(-30f, -40f), new Vector2(860f, 130f));
        Picture(strip, MenuArt.PanelDark, MenuArt.Ink.WithAlpha(0.8f));
        // All three displays sit on the strip's own object, and the header refers to the other
        // two. Its profile field is still unset here; BuildProfileSummary fills it.
        var header = strip.GameObject.AddComponent<MenuHeaderDisplay>();
        var resources = strip.GameObject.AddComponent<MenuResourceDisplay>();
        var energy = strip.GameObject.AddComponent<MenuEnergyHeaderDisplay>();
        header.resources = resources;
        header.energy = energy;
        resources.oilText = HeaderCell(strip, "Oil", 0, MenuArt.Barrel, MenuArt.Ink).Text;
        resources.coinsText = HeaderCell(strip, "Gold", 1, MenuArt.Coin, MenuArt.Brass).Text;
        var drones = HeaderCell(strip, "Drones", 2, NavalArt.Get(NavalArt.IconDrone), MenuArt.SteelLight);
        resources.dronesText = drones.Text;
        // The plate is fully transparent but takes raycasts, so the whole cell can be tapped, not
        // just its icon or digits. It also serves as the button's target graphic.
        var dronesPlate = Picture(drones.Cell, null, Color.White.WithAlpha(0f), raycast: true);
        resources.dronesButton = drones.Cell.GameObject.AddComponent<Button>();
        resources.dronesButton.TargetGraphic = dronesPlate;

        var cell = HeaderCell(strip, "Energy", 3, MenuArt.Energy, MenuArt.Go);
        energy.energyText = cell.Text;
        var energyRect = (RectTransform)cell.Text.Transform;
        // Energy needs two lines in its cell. The amount moves up by 18 and shrinks from 80 to 56
        // high, which leaves room for the 44 high countdown below it: 56 + 44 = 100 of the cell's
        // 110.
        energyRect.AnchoredPosition = new Vector2(0f, 18f);
        energyRect.SizeDelta = new Vector2(124f, 56f);
        // The refill bar is 70 wide like the icon and is anchored to the same right edge, so it
        // runs along the foot of the icon and stays clear of the countdown on the left.
        var track = Place("RefillTrack", cell.Cell, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(70f, 12f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        var fill = RightToLeftFill(Picture(Inset("RefillFill", track), MenuArt.BarFill, MenuArt.Go));
        energy.energyRefillFill = fill;
        energy.nextEnergyText = PlacedLabel("NextEnergy", cell.Cell, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(124f, 44f), "", 30f, TextAnchor.MiddleRight);
        energy.nextEnergyText.Color = MenuArt.SteelLight;
        return header;
    }

    // Cells run right to left, the way the player reads.
    private static (RectTransform Cell, UiText Text) HeaderCell(RectTransform strip, string name, int index, Sprite? icon, Color tint)
    {
        // Index 0 is the rightmost cell, and each step moves 210 to the left. Cells are 200 wide,
        // which leaves gaps of 10: offsets are -14, -224, -434 and -644 for indexes 0 to 3. The
        // four take 830 of the strip's 860, so a fifth would not fit without resizing.
        var cell = Place(name, strip, new Vector2(1f, 0.5f), new Vector2(-14f - index * 210f, 0f), new Vector2(200f, 110f));
        Picture(Place("Icon", cell, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), icon, tint);
        // The icon (70) and the amount (124) together take 194 of the cell's 200, so a wider
        // amount would run under the icon.
        var text = PlacedLabel("Amount", cell, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(124f, 80f), "", 40f, TextAnchor.MiddleRight);
        return (cell, text);
    }

    // ---- Location map ---------------------------------------------------------------------------

    private static void BuildLocationMap(RectTransform attackPage, RectTransform root)
    {
        // Runs ahead of each MapArt.Get made here and in the two helpers called below; keep it
        // first.
        MapArt.EnsureRegistered();
        var opener = Button("LocationButton", attackPage, Top, new Vector2(0f, -905f), new Vector2(600f, 110f), MenuArt.PanelDark, MenuArt.Navy);
        var location = opener.GameObject.AddComponent<MenuLocationButton>();
        Picture(Place("MapIcon", opener.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(76f, 76f)), MapArt.Get(MapArt.NodeSelectedId), MenuArt.Brass);
        location.activeLocationText = PlacedLabel("ActiveLocation", opener.Transform, Centre, new Vector2(-30f, 0f), new Vector2(440f, 90f), "", 46f);
        var badge = Dot(opener.Transform, "NewLocationBadge", new Vector2(1f, 1f), new Vector2(-4f, 4f), 40f);
        location.newLocationIndicator = badge;

        // The map hangs on the root, not on the Attack page, so it fills the whole menu and its
        // opaque backdrop takes the taps meant for what lies beneath.
        var map = Fill(LocationMapName, root);
        location.mapRoot = map;
        Picture(map, null, MenuArt.Ink, raycast: true);
        var videoRect = Fill("MapVideo", map);
        var video = videoRect.GameObject.AddComponent<RawImage>();
        video.RaycastTarget = false;
        var player = videoRect.GameObject.AddComponent<VideoPlayer>();
        // Without a video factory the player gets no clip, and the map has to do with the backdrop
        // and chart.
        if (VideoSources.Factory is not null) player.Clip = new VideoClip(MapVideoName, VideoWidth, VideoHeight, 12d);
        // The texture is handed over when the player reports that it is prepared, not while the
        // map is being built.
        player.PrepareCompleted += p => video.Texture = p.Texture;
        location.mapVideoImage = video;
        // The chart is created after the video, so it lies over it; its alpha of 0.82 lets the
        // moving sea show through. Neither layer takes raycasts.
        var chart = Picture(Fill("Chart", map), MapArt.Get(MapArt.ChartId), Color.White.WithAlpha(0.82f));
        chart.RaycastTarget = false;

        PlacedLabel("MapTitle", map, Top, new Vector2(0f, -60f), new Vector2(700f, 110f), "نقشه مناطق", 64f).Color = NavalPalette.BrassLight;
        location.closeButton = Button("CloseMap", map, new Vector2(0f, 1f), new Vector2(40f, -50f), new Vector2(120f, 120f),
            NavalArt.Get(NavalArt.IconClose), MenuArt.Foam);

        var nodes = new List<MapNode>();
        // Node positions count from the centre of this area, which itself sits 180 above the map's
        // centre: location-1 at y -460 ends up at -280. The highest node, at y 520, has a glow 260
        // high and so reaches 650, exactly half of the area's 1300. A node placed higher would
        // spill over.
        var nodeArea = Place("Nodes", map, Centre, new Vector2(0f, 180f), new Vector2(1080f, 1300f));
        // The nodes array keeps the order of s_mapNodes.
        for (int i = 0; i < s_mapNodes.Length; i++) nodes.Add(BuildMapNode(nodeArea, s_mapNodes[i]));
        location.nodes = nodes.ToArray();
        // These pairs are the looks for the two states of a node, its glow and a skull.
        // BuildMapNode and BuildMapInfo start everything with the unselected or dim one.
        location.selectedButtonSprite = MapArt.Get(MapArt.NodeSelectedId);
        location.unselectedButtonSprite = MapArt.Get(MapArt.NodeId);
        location.selectedGlowSprite = MapArt.Get(MapArt.GlowSelectedId);
        location.unselectedGlowSprite = MapArt.Get(MapArt.GlowId);
        location.activeSkullSprite = MapArt.Get(MapArt.SkullId);
        location.inactiveSkullSprite = MapArt.Get(MapArt.SkullDimId);
        BuildMapInfo(location, map);
    }

    /// <summary>
    /// Creates one node and returns its record. Children are added from back to front: glow, face
    /// with the number on it, then the lock in the lower right corner. The face is the part set up
    /// to take taps, so the wider glow does not enlarge the tap area. The printed number goes into
    /// levelNumber, while its label stays empty here.
    /// </summary>
    private static MapNode BuildMapNode(RectTransform area, (string Location, bool Selectable, int Number, Vector2 Position) node)
    {
        var rt = Place("Node " + node.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), area, Centre, node.Position, new Vector2(190f, 190f));
        var glow = Picture(Place("Glow", rt, Centre, Vector2.Zero, new Vector2(260f, 260f)), MapArt.Get(MapArt.GlowId), Color.White);
        var face = Picture(Place("Face", rt, Centre, Vector2.Zero, new Vector2(170f, 170f)), MapArt.Get(MapArt.NodeId), Color.White, raycast: true);
        var number = PlacedLabel("Number", face.Transform, Centre, Vector2.Zero, new Vector2(120f, 110f), "", 72f);
        var lockRect = Place("Lock", rt, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(72f, 72f));
        Picture(lockRect, NavalArt.Get(NavalArt.IconLock), MenuArt.SteelLight);
        return new MapNode
        {
            locationId = node.Location, selectable = node.Selectable, levelNumber = node.Number,
            buttonImage = face, glowImage = glow, lockImage = lockRect.GameObject, levelText = number,
        };
    }

    private static void BuildMapInfo(MenuLocationButton location, RectTransform map)
    {
        var panel = Place("LocationInfo", map, Bottom, new Vector2(0f, 60f), new Vector2(1000f, 440f));
        var plate = Picture(panel, MenuArt.Panel, MenuArt.Navy, raycast: true);
        // The button sits on the panel itself, so the whole plate is the tap target; the
        // ConfirmHint further down is a plain label.
        var confirm = panel.GameObject.AddComponent<Button>();
        confirm.TargetGraphic = plate;
        location.infoPanel = panel;
        var artwork = Picture(Place("Artwork", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(400f, 250f)), MapArt.Get(MapArt.CoastPreviewId), Color.White);
        location.locationArtwork = artwork;
        var name = PlacedLabel("LocationName", panel, new Vector2(1f, 1f), new Vector2(-30f, -25f), new Vector2(540f, 80f), "", 54f, TextAnchor.MiddleRight);
        name.Color = NavalPalette.BrassLight;
        location.locationNameText = name;
        var info = PlacedLabel("LocationDescription", panel, new Vector2(1f, 1f), new Vector2(-30f, -110f), new Vector2(540f, 130f), "", 32f, TextAnchor.UpperRight);
        location.locationInfoText = info;
        // Skulls run right to left like the header cells: index 0 is rightmost, then -78 and -156.
        // At 66 wide they take 222 of the row's 240, and all three start dim.
        var skulls = new Image[3];
        var skullRow = Place("Difficulty", panel, new Vector2(1f, 1f), new Vector2(-30f, -250f), new Vector2(240f, 70f));
        for (int i = 0; i < 3; i++)
            skulls[i] = Picture(Place("Skull" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), skullRow, new Vector2(1f, 0.5f),
                new Vector2(-i * 78f, 0f), new Vector2(66f, 66f)), MapArt.Get(MapArt.SkullDimId), Color.White);
        location.difficultySkulls = skulls;

        var reward = Place("Reward", panel, new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(400f, 110f));
        Picture(Place("Icon", reward, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), MenuArt.Barrel, MenuArt.Ink);
        PlacedLabel("RewardLabel", reward, new Vector2(1f, 1f), new Vector2(-80f, 0f), new Vector2(300f, 50f), "جایزه نقشه", 30f, TextAnchor.MiddleRight).Color = MenuArt.SteelLight;
        location.rewardAmountText = PlacedLabel("RewardAmount", reward, new Vector2(1f, 0f), new Vector2(-80f, 0f), new Vector2(300f, 60f), "", 42f, TextAnchor.MiddleRight);
        var progress = Place("Progress", panel, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(300f, 110f));
        PlacedLabel("ProgressLabel", progress, Top, Vector2.Zero, new Vector2(300f, 50f), "پیشرفت", 30f, TextAnchor.MiddleRight).Color = MenuArt.SteelLight;
        location.progressAmountText = PlacedLabel("ProgressAmount", progress, Bottom, Vector2.Zero, new Vector2(300f, 60f), "", 42f, TextAnchor.MiddleRight);
        var hint = PlacedLabel("ConfirmHint", panel, Bottom, new Vector2(60f, 40f), new Vector2(260f, 70f), "انتخاب", 40f);
        hint.Color = MenuArt.Go;
        // The parts to animate, in the order name, description, skulls, reward, progress. The
        // artwork and the confirm hint are not among them.
        location.animatedInfoElements = [(RectTransform)name.Transform, (RectTransform)info.Transform, skullRow, reward, progress];
    }
}
