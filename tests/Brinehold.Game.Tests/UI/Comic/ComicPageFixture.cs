/*
 * Builds a small comic page for the playback tests, with the player watching a view that holds the
 * beats. The page stays inactive while beats are added and the callbacks adjust it, then is
 * activated last so the player wakes to a finished layout. Tests drive Player afterwards and read
 * the counters that its events fill.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Comic;

/// <summary>A page built in code: a page player over a view object with one image per beat, laid out along x.</summary>
internal sealed class ComicPageFixture
{
    public readonly ComicSequencePlayer Player;
    public readonly RectTransform View;
    public readonly List<RectTransform> Beats = new();
    public readonly List<Image> Images = new();
    /// <summary>
    /// Completed counts the onSequenceCompleted listener calls and CompletedEvents the
    /// SequenceCompleted event, so a test can see that both fire once.
    /// </summary>
    public int Started, Completed, CompletedEvents;
    public readonly List<int> Revealed = new();

    /// <summary>
    /// Edit runs per beat before its settings are added, configure after all beats, and arrange
    /// last, with Beats and Images filled.
    /// </summary>
    public ComicPageFixture(int beats, Action<ComicSpriteSettings, int>? edit = null, Action<ComicSequencePlayer>? configure = null,
        Action<ComicPageFixture>? arrange = null, Transform? parent = null)
    {
        parent ??= UiFactory.CreateScreenCanvas("ComicCanvas").Transform;
        var page = UiFactory.CreateUiObject("Page", parent);
        // Must precede AddComponent, or the player would be enabled before it has any beats.
        page.SetActive(false);
        Player = page.AddComponent<ComicSequencePlayer>();
        View = UiFactory.CreateRect("View", page.Transform);
        Player.panZoomTarget = View;
        Player.playOnEnable = false;
        for (int i = 0; i < beats; i++)
        {
            var rt = UiFactory.CreateRect("Beat " + i, View);
            rt.AnchoredPosition = new Vector2(100f * i, -50f * i);
            rt.SizeDelta = new Vector2(80f, 60f);
            Images.Add(rt.GameObject.AddComponent<Image>());
            Beats.Add(rt);
            var settings = new ComicSpriteSettings { target = rt, delayBeforeReveal = 0f };
            edit?.Invoke(settings, i);
            Player.sprites.Add(settings);
        }
        configure?.Invoke(Player);
        // The authored state: the player records it when it comes alive.
        arrange?.Invoke(this);
        // Attached before activation, so nothing raised while the page wakes is missed.
        Player.onSequenceStarted.AddListener(() => Started++);
        Player.onBeatRevealed.AddListener(Revealed.Add);
        Player.onSequenceCompleted.AddListener(() => Completed++);
        Player.SequenceCompleted += () => CompletedEvents++;
        page.SetActive(true);
    }

    public bool Shown(int beat) => Beats[beat].GameObject.ActiveSelf;
}
