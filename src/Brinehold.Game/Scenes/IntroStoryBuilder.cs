using Brinehold.Audio;
using Brinehold.UI;
using Brinehold.UI.Comic;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>
/// Builds the intro comic from its authored pages as a dormant template: the story controller on
/// its root, the comic layer (touch surface, pages, next button), the black fade on top and the
/// story's sound sources. Each page is a page player over a view object that holds its beats;
/// nothing is painted until a page is first shown.
/// </summary>
public static class IntroStoryBuilder
{
    public const string TemplateName = "IntroStory";
    /// <summary>Sort order of the canvas the story is shown on: above the menu, under the dialog and toasts.</summary>
    public const int CanvasSortingOrder = 60;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static GameObject? s_template;

    /// <summary>Forgets the template of the last launch.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics() => s_template = null;

    /// <summary>The story template of the game's content, built once per launch; null when there is no story to play.</summary>
    public static GameObject? SharedTemplate()
    {
        if (EngineObject.IsAlive(s_template)) return s_template;
        var story = ComicStoryContent.LoadDefault();
        s_template = story is null ? null : BuildTemplate(story);
        return s_template;
    }

    /// <summary>A dormant story of <paramref name="story"/>'s pages.</summary>
    public static GameObject BuildTemplate(ComicStoryDefinition story)
    {
        var root = UiFactory.CreateTemplate(TemplateName);
        var rootRect = (RectTransform)root.Transform;
        rootRect.Stretch();
        var controller = root.AddComponent<ComicStoryController>();
        controller.comicRoot = root;
        controller.autoAdvanceDelay = story.AutoAdvanceDelay;
        controller.skipButtonText = string.IsNullOrWhiteSpace(story.SkipLabel) ? ComicStoryController.DefaultSkipText : story.SkipLabel;
        controller.musicVolume = story.MusicVolume;
        controller.pageSoundVolume = story.PageSoundVolume;

        controller.musicSource = Source("StoryMusic", rootRect);
        controller.storyMusic = StoryAudioBank.Find(story.Music);
        controller.pageSoundSource = Source("PageSounds", rootRect);
        var revealSource = Source("RevealSounds", rootRect);

        var comic = Fill("Comic", rootRect);
        controller.comicCanvasGroup = comic.GameObject.AddComponent<CanvasGroup>();
        // The page backdrop is the touch surface: taps that hit no button reach the controller above it.
        Picture(comic, ComicArt.Get(ComicArt.Page), ComicArt.InkLine, raycast: true);

        for (int i = 0; i < story.Pages.Count; i++)
        {
            var page = BuildPage(story.Pages[i], i, comic, revealSource);
            controller.pages.Add(page);
            controller.pageSounds.Add(StoryAudioBank.Find(story.Pages[i].PageSound));
        }

        var next = Button("NextButton", comic, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 120f),
            NavalArt.Button(NavalButtonStyle.Primary, NavalButtonState.Normal), MenuArt.NavyLight);
        controller.nextButton = next;
        controller.nextButtonLabel = Label(next.Transform, "Label", story.NextLabel, 56f);
        next.GameObject.SetActive(false);

        var black = Fill("BlackFade", rootRect);
        Picture(black, null, Color.Black, raycast: true);
        controller.blackFade = black.GameObject.AddComponent<CanvasGroup>();
        controller.blackFade.Alpha = 0f;
        black.GameObject.SetActive(false);
        return root;
    }

    private static AudioSource Source(string name, Transform parent)
    {
        var source = UiFactory.CreateUiObject(name, parent).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static ComicSequencePlayer BuildPage(ComicPageDefinition def, int index, RectTransform comic, AudioSource revealSource)
    {
        var pageRect = Fill("Page " + (index + 1) + (string.IsNullOrEmpty(def.Id) ? "" : " " + def.Id), comic);
        var player = pageRect.GameObject.AddComponent<ComicSequencePlayer>();
        var view = Fill("View", pageRect);
        player.sequenceRoot = view;
        player.panZoomTarget = view;
        player.discoveryMode = ComicDiscoveryMode.DirectChildrenAsGroups;
        player.audioSource = revealSource;
        player.revealSound = StoryAudioBank.Find(def.RevealSound);
        player.revealVolume = def.RevealVolume;
        player.finalOverviewZoom = def.FinalOverviewZoom;
        player.finalOverviewOffset = Vec(def.FinalOverviewOffset, Vector2.Zero);
        player.finalZoomOutDuration = def.FinalZoomOutDuration;
        player.finalZoomOutDelay = def.FinalZoomOutDelay;
        var shake = pageRect.GameObject.AddComponent<ComicPageShake>();
        // Heavy beats jolt the page through the page's own beat-revealed callbacks.
        player.onBeatRevealed.calls.Add(new AuthoredCall(shake, nameof(ComicPageShake.ShakeOnBeat)));
        for (int b = 0; b < def.Beats.Count; b++)
        {
            var beat = def.Beats[b];
            var target = BuildBeat(beat, b, view);
            shake.beatStrengths.Add(MathF.Max(0f, beat.Shake));
            player.sprites.Add(new ComicSpriteSettings
            {
                target = target,
                delayBeforeReveal = beat.Delay,
                revealType = beat.Reveal,
                revealDuration = beat.Duration,
                revealDirection = beat.Direction,
                idleAnimation = beat.Idle,
                idleSpeed = beat.IdleSpeed,
                idleStrength = beat.IdleStrength,
                focusViewOnReveal = beat.Focus,
                focusZoom = beat.FocusZoom,
                focusScreenOffset = Vec(beat.FocusOffset, Vector2.Zero),
                panZoomDuration = beat.PanZoomDuration,
            });
        }
        pageRect.GameObject.SetActive(false);
        return player;
    }

    /// <summary>A white plate on <paramref name="rt"/> that shows the comic picture <paramref name="artKey"/>.</summary>
    private static void ComicPlate(RectTransform rt, string artKey)
    {
        Picture(rt, null, Color.White);
        rt.GameObject.AddComponent<ComicArtImage>().artKey = artKey;
    }

    private static RectTransform BuildBeat(ComicBeatDefinition def, int index, RectTransform view)
    {
        var size = Vec(def.Size, new Vector2(400f, 200f));
        var rt = Place($"{index + 1} {def.Kind}", view, Centre, Vec(def.Position, Vector2.Zero), size);
        if (def.Tilt != 0f) rt.LocalRotation = Rotation.AngleAxis(def.Tilt, Vector3.UnitZ);
        switch (def.Kind)
        {
            case ComicBeatKind.Panel:
                ComicPlate(rt, def.Art);
                break;
            case ComicBeatKind.Caption:
                ComicPlate(rt, ComicArt.Caption);
                Lettering(rt, def, ComicArt.InkLine, 26f);
                break;
            case ComicBeatKind.Bubble:
                ComicPlate(rt, ComicArt.Bubble);
                if (def.Tail != ComicBubbleTail.None) Tail(rt, def.Tail);
                Lettering(rt, def, ComicArt.InkLine, 36f);
                break;
            case ComicBeatKind.Effect:
                ComicPlate(rt, ComicArt.Burst);
                Lettering(rt, def, NavalPalette.SignalDark, 70f);
                break;
        }
        return rt;
    }

    private static void Tail(RectTransform bubble, ComicBubbleTail tail)
    {
        bool top = tail is ComicBubbleTail.TopLeft or ComicBubbleTail.TopRight;
        bool right = tail is ComicBubbleTail.BottomRight or ComicBubbleTail.TopRight;
        var anchor = new Vector2(right ? 0.78f : 0.22f, top ? 1f : 0f);
        var rt = UiFactory.CreateRect("Tail", bubble);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 1f);
        // The drawing's top edge overlaps the bubble's rim so the tail grows out of it.
        rt.AnchoredPosition = new Vector2(0f, top ? -8f : 8f);
        rt.SizeDelta = new Vector2(80f, 80f);
        rt.LocalScale = new Vector3(right ? -1f : 1f, top ? -1f : 1f, 1f);
        ComicPlate(rt, ComicArt.BubbleTail);
        rt.SetAsFirstSibling();
    }

    private static void Lettering(RectTransform parent, ComicBeatDefinition def, Color colour, float inset)
    {
        var rt = UiFactory.CreateRect("Text", parent);
        rt.Stretch(inset, inset * 0.6f, inset, inset * 0.6f);
        GameplayUiText.AddPersianLabel(rt, GameplayUiText.ToPersianDigits(def.Text) ?? "", (int)MathF.Round(def.FontSize), 18, colour);
    }

    private static Vector2 Vec(float[]? values, Vector2 fallback) =>
        values is { Length: 2 } v && float.IsFinite(v[0]) && float.IsFinite(v[1]) ? new Vector2(v[0], v[1]) : fallback;
}
