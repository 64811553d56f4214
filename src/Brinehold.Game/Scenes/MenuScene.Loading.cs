/*
 * Builds two full-screen loading covers for the menu, one for start-up and one for scene changes,
 * and binds their parts to the fields of the MenuStartButton. BuildLoadingPanels gets each cover
 * from LoadingPanel, which creates the same layout under a different name. The sign-in overlay
 * must exist first, because the start-up cover keeps a reference to its object.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

public static partial class MenuScene
{
    private static void BuildLoadingPanels(MenuStartButton play, RectTransform root, UiLogin login)
    {
        var (startup, startupFill, startupText, startupVersion, startupTip) = LoadingPanel(root, "StartupLoadingPanel");
        // The start-up cover also offers the sign-in once, on the first tap of the Attack tab.
        startup.AddComponent<StartupLoadingPanel>().loginPanel = login.GameObject;
        play.startupLoadingPanel = startup;
        play.startupLoadingFill = startupFill;
        play.startupLoadingText = startupText;
        play.startupVersionText = startupVersion;
        play.startupTipText = startupTip;
        var (scene, sceneFill, sceneText, sceneVersion, sceneTip) = LoadingPanel(root, "SceneLoadingPanel");
        play.sceneLoadingPanel = scene;
        play.sceneLoadingFill = sceneFill;
        play.sceneLoadingText = sceneText;
        play.sceneVersionText = sceneVersion;
        play.sceneTipText = sceneTip;
        // The start-up cover stays active from the build on; this one starts hidden.
        scene.SetActive(false);
    }

    private static (GameObject, Image, UiText, UiText, UiText) LoadingPanel(RectTransform root, string name)
    {
        var cover = Fill(name, root);
        // The backdrop takes raycasts, so taps do not reach the menu beneath while the cover is
        // up.
        Picture(cover, null, MenuArt.Ink, raycast: true);
        PlacedLabel("Title", cover, Centre, new Vector2(0f, 380f), new Vector2(900f, 200f), "برینهولد", 120f).Color = MenuArt.Brass;
        var track = Place("Track", cover, Centre, new Vector2(0f, -60f), new Vector2(760f, 48f));
        Picture(track, MenuArt.Bar, MenuArt.NavyLight);
        var fill = RightToLeftFill(Picture(Inset("Fill", track), null, MenuArt.Brass));
        fill.Color = MenuArt.Brass;
        var text = PlacedLabel("LoadingText", cover, Centre, new Vector2(0f, 40f), new Vector2(760f, 90f), "", 48f);
        var tip = PlacedLabel("Tip", cover, Centre, new Vector2(0f, -260f), new Vector2(880f, 260f), "", 42f);
        tip.Color = MenuArt.SteelLight;
        var version = PlacedLabel("Version", cover, Bottom, new Vector2(0f, 60f), new Vector2(800f, 60f), "", 32f);
        version.Color = MenuArt.Steel;
        // Three members share the type UiText, so callers must keep the order text, version, tip;
        // swapped names would still compile.
        return (cover.GameObject, fill, text, version, tip);
    }
}
