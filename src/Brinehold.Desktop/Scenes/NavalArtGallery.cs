/*
 * Lays out the shared art on one screen canvas at fixed coordinates, from top to bottom: icons,
 * buttons, then panels and bars. Place makes a rectangle at a given spot and Show puts a sprite on
 * it and returns the image, so a caller can still tint it. Nothing adjusts to the number of
 * pieces, so additions must be checked against the neighbouring blocks.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Every piece of the shared painted art on one screen: the icons in a grid, each button family
/// in its three states, and the panels and frame stretched as screens stretch them.
/// </summary>
public static class NavalArtGallery
{
    public const string Name = "NavalArtGallery";

    /// <summary>
    /// Each entry serves both as the key for the sprite and as the name of its object.
    /// </summary>
    private static readonly string[] Icons =
    {
        NavalArt.IconGold, NavalArt.IconOil, NavalArt.IconEnergy, NavalArt.IconHealth,
        NavalArt.IconGun, NavalArt.IconMissile, NavalArt.IconMissile2, NavalArt.IconDrone,
        NavalArt.IconHypersonic, NavalArt.IconFreeze, NavalArt.IconStar, NavalArt.IconLock,
        NavalArt.IconPause, NavalArt.IconClose,
    };

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromBytes(0x2E, 0x6F, 0x8E);
        var canvas = UiFactory.CreateScreenCanvas("GalleryCanvas");

        // Spans (40, 40) to (1040, 1880), the area that holds all later pieces. It is created
        // first so that they come after it among the canvas's children and lie on top.
        var backdrop = Place(canvas.Transform, "Backdrop", new Vector2(40, 40), new Vector2(1000, 1840));
        Show(backdrop, NavalArt.Get(NavalArt.Panel), ImageType.Sliced);

        for (int i = 0; i < Icons.Length; i++)
        {
            // Five icons to a row, 180 units apart: index 7 gives column 2, row 1, so x = 460 and
            // y = 300.
            var rt = Place(canvas.Transform, Icons[i], new Vector2(100 + i % 5 * 180, 120 + i / 5 * 180), new Vector2(140, 140));
            Show(rt, NavalArt.Get(Icons[i]), ImageType.Simple);
        }

        var styles = Enum.GetValues<NavalButtonStyle>();
        for (int s = 0; s < styles.Length; s++)
        {
            var states = Enum.GetValues<NavalButtonState>();
            for (int k = 0; k < states.Length; k++)
            {
                // Styles run down and states run across. Four rows end at y = 1270; a fifth would
                // reach into the frame at 1320, and a fourth state would start at x = 1020 and run
                // off the backdrop.
                var rt = Place(canvas.Transform, $"{styles[s]}{states[k]}", new Vector2(90 + k * 310, 700 + s * 150), new Vector2(280, 120));
                Show(rt, NavalArt.Button(styles[s], states[k]), ImageType.Sliced);
            }
        }

        Show(Place(canvas.Transform, "Frame", new Vector2(90, 1320), new Vector2(900, 300)), NavalArt.Get(NavalArt.Frame), ImageType.Sliced);
        Show(Place(canvas.Transform, "DarkPanel", new Vector2(140, 1370), new Vector2(400, 200)), NavalArt.Get(NavalArt.PanelDark), ImageType.Sliced);
        Show(Place(canvas.Transform, "Track", new Vector2(580, 1440), new Vector2(360, 48)), NavalArt.Get(NavalArt.Bar), ImageType.Sliced);
        // Inset by 4 units on the track's left, top and bottom; 240 of the 352 units inside makes
        // the bar look about two thirds full.
        var fill = Place(canvas.Transform, "Fill", new Vector2(584, 1444), new Vector2(240, 40));
        Show(fill, NavalArt.Get(NavalArt.BarFill), ImageType.Sliced).Color = NavalPalette.Go;
        Show(Place(canvas.Transform, "Glow", new Vector2(440, 1660), new Vector2(200, 200)), NavalArt.Get(NavalArt.Glow), ImageType.Simple).Color = NavalPalette.BrassLight;
    }

    // Positions are from the reference canvas's top left, as the gallery is laid out by eye.
    private static RectTransform Place(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rt = UiFactory.CreateRect(name, parent);
        // With both anchors on one point, SizeDelta is the plain size. UI y grows upward, so a
        // distance down from the top is negated: (100, 120) becomes (100, -120).
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Show(RectTransform rt, Sprite sprite, ImageType type)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        // Simple sprites keep their proportions, while sliced ones must be free to stretch to the
        // rectangle.
        image.PreserveAspect = type == ImageType.Simple;
        return image;
    }
}
