using Brinehold.UI;
using Brinehold.UI.Tutorial;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>
/// Builds a scene's tutorial: its own canvas above the scene's UI holding the dim layer, the
/// highlight frame, the pointer, the dialog with its typed message and the got-it and skip
/// buttons, and the runner with the scene's authored step list.
/// </summary>
public static class TutorialOverlayBuilder
{
    public const int SortingOrder = 60;
    public const string GotItText = "فهمیدم";
    public const string SkipText = "رد کردن آموزش";
    public const string CommanderTitle = "فرمانده";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Frame = NavalPalette.BrassLight;

    /// <summary>
    /// The runner for <paramref name="listName"/>, with targets looked up below <paramref name="targetRoots"/>.
    /// The object is built switched off; the caller switches it on with the rest of the scene.
    /// </summary>
    public static TutorialManager Build(string listName, IReadOnlyList<Transform> targetRoots, bool playOnStart)
    {
        NavalArt.EnsureRegistered();
        var canvas = UiFactory.CreateScreenCanvas("TutorialCanvas", SortingOrder);
        var root = canvas.RectTransform;
        var holder = Fill("Tutorial", root);
        holder.GameObject.SetActive(false);

        var dimmer = Fill("Dimmer", holder).GameObject.AddComponent<TutorialSpotlightDimmer>();
        dimmer.canvasRoot = root;
        var frame = Place("HighlightFrame", holder, Centre, Vector2.Zero, new Vector2(200f, 200f));
        Outline(frame);
        var pointer = Place("TouchPointer", holder, Centre, Vector2.Zero, new Vector2(120f, 165f));
        Picture(pointer, TutorialArt.Get(TutorialArt.Pointer), Color.White);

        var click = Place("SpotlightClick", holder, Centre, Vector2.Zero, new Vector2(100f, 100f));
        Picture(click, null, Color.White.WithAlpha(0f), raycast: true);
        var clickButton = click.GameObject.AddComponent<Button>();

        // The commander speaks from the right, as Persian reads; the buttons sit under the text.
        var dialog = Place("Dialog", holder, Centre, new Vector2(0f, 420f), new Vector2(1000f, 400f));
        HudLayout.Art(dialog, NavalArt.Frame);
        var portrait = Picture(Place("Character", dialog, Vector2.One, new Vector2(-30f, -30f), new Vector2(210f, 210f)),
            TutorialArt.Get(TutorialArt.Commander), Color.White);
        PlacedLabel("CharacterName", dialog, new Vector2(1f, 0f), new Vector2(-30f, 84f), new Vector2(210f, 60f), CommanderTitle, 38f)
            .Color = NavalPalette.BrassLight;
        var message = PlacedLabel("Message", dialog, Vector2.One, new Vector2(-262f, -34f), new Vector2(700f, 226f), "", 42f, TextAnchor.UpperRight);
        message.AutoSize = false;
        message.WrapText = true;
        message.Color = NavalPalette.Foam;
        var gotIt = HudLayout.Button("GotIt", dialog, Vector2.Zero, new Vector2(36f, 30f), new Vector2(300f, 104f), NavalButtonStyle.Confirm, GotItText, 46);
        var skip = HudLayout.Button("Skip", dialog, Vector2.Zero, new Vector2(360f, 34f), new Vector2(300f, 92f), NavalButtonStyle.Secondary, SkipText, 34);

        var authored = TutorialContent.Load(listName);
        var runner = holder.GameObject.AddComponent<TutorialManager>();
        runner.playOnStart = playOnStart;
        runner.canvasRoot = root;
        runner.tutorialRoot = holder.GameObject;
        runner.spotlightDimmer = dimmer;
        runner.highlightFrame = frame;
        runner.touchPointerImage = pointer;
        runner.dialogRoot = dialog;
        runner.messageText = message;
        runner.characterImage = portrait;
        runner.gotItButton = gotIt;
        runner.skipButton = skip;
        runner.spotlightClickButton = clickButton;
        runner.steps.AddRange(TutorialContent.Resolve(authored, targetRoots));
        return runner;
    }

    // A frame drawn as four thin bars so the hole inside stays clear.
    private static void Outline(RectTransform frame)
    {
        const float w = 8f;
        Bar("Top", frame, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -w), Vector2.Zero);
        Bar("Bottom", frame, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, w));
        Bar("Left", frame, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(w, 0f));
        Bar("Right", frame, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-w, 0f), Vector2.Zero);
    }

    private static void Bar(string name, RectTransform parent, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        Picture(rt, null, Frame);
    }
}
