/*
 * Checks the story as a whole: pages turning by tap, button or timer, the music and the silenced
 * game audio, and the fade back to the menu. StoryFixture supplies the engine, menu, audio and
 * story, and the tests tap or step time and then read the controller. Skipping takes two steps, a
 * first tap that arms it and a second that carries it out, and a finished page leaves through the
 * button or the timer instead. At the end the order matters: the screen goes black, the menu
 * returns, the black lifts, and then the story is destroyed.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Comic;

public sealed class ComicStoryControllerTests
{
    [Fact]
    public void TheStoryOpensOnItsFirstPageOverAHiddenMenuWithItsMusicAndTheGameSilenced()
    {
        using var f = new StoryFixture();
        f.Audio.Settings.MusicVolume = 0.5f;
        // The menu is already hidden in the frame the story was made.
        Assert.False(f.Menu.ActiveSelf);
        Assert.Equal(0, f.Story.CurrentPageIndex);
        Assert.True(f.Page(0).GameObject.ActiveSelf);
        Assert.False(f.Page(1).GameObject.ActiveSelf);
        Assert.True(f.GameAudioSilenced);
        Assert.True(f.Story.musicSource!.IsPlaying);
        Assert.True(f.Story.musicSource.Loop);
        Assert.Equal(StoryAudioBank.Get(StoryAudioCue.StoryMusic), f.Story.musicSource.Clip);
        // Started before the test lowered the music: a restart takes the player's current music volume.
        f.Audio.Settings.SoundVolume = 0.25f;
        f.Story.StartStory();
        // The story's own level is multiplied by the player's setting: 0.8 * 0.5 = 0.4 for music
        // and 0.9 * 0.25 = 0.225 for page sounds.
        Assert.Equal(0.8f * 0.5f, f.Story.musicSource.Volume, 5);
        Assert.Equal(0.9f * 0.25f, f.Story.PageSoundPlayVolume, 5);
        // The page itself starts one frame later, with its page sound.
        Assert.False(f.Page(0).IsPlaying);
        f.Engine.Step(0.05f);
        Assert.True(f.Page(0).IsPlaying);
        Assert.True(f.Story.pageSoundSource!.IsPlaying);
        Assert.False(f.NextButtonShown);
    }

    [Fact]
    public void OneTapOffersToSkipTwoTapsSkipAndATapOnAFinishedPageDoesNothing()
    {
        using var f = new StoryFixture();
        f.Engine.Step(0.05f);
        // Read before arming, because the same label shows the skip offer and has to change back
        // afterwards.
        string normal = f.NextLabel;
        f.TapComic();
        Assert.True(f.Story.IsSkipArmed);
        Assert.Equal("رد کردن", f.NextLabel);
        Assert.True(f.NextButtonShown);
        Assert.Equal(0, f.Story.CurrentPageIndex);

        f.TapComic();
        Assert.Equal(1, f.Story.CurrentPageIndex);
        Assert.False(f.Story.IsSkipArmed);
        Assert.Equal(normal, f.NextLabel);
        // A skipped page is brought to its end before it is hidden, not just switched off halfway.
        Assert.True(f.Page(0).IsComplete);
        Assert.False(f.Page(0).GameObject.ActiveSelf);

        f.StepUntil(() => f.Story.CurrentPageComplete);
        // Two taps would skip a playing page. Here neither may arm the skip, so hasty tapping
        // cannot carry the reader past a finished page.
        f.TapComic();
        f.TapComic();
        Assert.Equal(1, f.Story.CurrentPageIndex);
        Assert.False(f.Story.IsSkipArmed);
        Assert.True(f.NextButtonShown);
    }

    [Fact]
    public void OnlyThePrimaryButtonArmsTheSkip()
    {
        using var f = new StoryFixture();
        f.Story.OnPointerDown(new PointerEventData(0) { Button = PointerButton.Right });
        Assert.False(f.Story.IsSkipArmed);
        f.Story.OnPointerDown(new PointerEventData(0) { Button = PointerButton.Left });
        Assert.True(f.Story.IsSkipArmed);
    }

    [Fact]
    public void TheNextButtonTurnsAFinishedPageSkipsAnArmedOneAndOtherwiseWaits()
    {
        using var f = new StoryFixture();
        f.Engine.Step(0.05f);
        // Invokes the click directly, whether or not the button is showing. An unarmed page that
        // is still playing must stay.
        f.Story.nextButton!.OnClick.Invoke();
        Assert.Equal(0, f.Story.CurrentPageIndex);
        f.TapComic();
        f.Story.nextButton.OnClick.Invoke();
        Assert.Equal(1, f.Story.CurrentPageIndex);
        f.StepUntil(() => f.Story.CurrentPageComplete);
        f.Story.nextButton.OnClick.Invoke();
        Assert.Equal(2, f.Story.CurrentPageIndex);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-5f, 0.1f)]
    [InlineData(1.5f, 1.5f)]
    public void AFinishedPageTurnsByItselfAfterItsDelayOfAtLeastATenthOfASecond(float delay, float wait)
    {
        // The wait is the larger of the delay and 0.1 s, so both 0 and -5 give 0.1.
        using var f = new StoryFixture(configure: s => s.autoAdvanceDelay = delay);
        Assert.Equal(wait, f.Story.AutoAdvanceWait, 5);
        f.StepUntil(() => f.Story.CurrentPageComplete);
        // Stops 0.05 s before the turn is due, then goes about 0.02 s past it. The fine 0.01 s
        // steps keep frame rounding smaller than those margins.
        f.Engine.StepSeconds(wait - 0.05f, 0.01f);
        Assert.Equal(0, f.Story.CurrentPageIndex);
        f.Engine.StepSeconds(0.07f, 0.01f);
        Assert.Equal(1, f.Story.CurrentPageIndex);
    }

    [Fact]
    public void TheMenuComesBackUnderTheBlackThenTheFadeLiftsAndTheStoryGoes()
    {
        using var f = new StoryFixture(pages: 2);
        // The probe records inside its OnEnable, at the instant the menu is switched on. Reading
        // after StepUntil would show the state at the end of that frame instead.
        var seen = f.Menu.AddComponent<SwitchOverProbe>();
        seen.Story = f.Story;
        seen.FinishedCount = () => f.Finished;
        // The menu has to be off here, or switching it on later would not enable the probe.
        f.Menu.SetActive(false);
        f.Engine.Step(0.05f);
        f.TapComic();
        f.TapComic();
        Assert.Equal(1, f.Story.CurrentPageIndex);
        // Skipping the last page finishes the story.
        f.TapComic();
        f.TapComic();
        Assert.True(f.Story.IsFinishingStory);
        Assert.False(f.Story.musicSource!.IsPlaying);
        Assert.True(f.Story.blackFade!.GameObject.ActiveSelf);
        // The music stops as soon as the story starts finishing, but the game stays silent until
        // the menu returns.
        Assert.True(f.GameAudioSilenced);

        f.StepUntil(() => f.Menu.ActiveSelf);
        Assert.Equal(1f, seen.BlackAlpha);
        // By the time the menu is enabled the game can be heard again, so sounds the menu plays on
        // opening are not lost, while the finished callback is still to come.
        Assert.False(seen.Silenced);
        Assert.Equal(0, seen.FinishedBefore);
        Assert.Equal(0f, f.Story.comicCanvasGroup!.Alpha);
        Assert.False(f.Page(1).GameObject.ActiveSelf);

        // The black holds at full for a while after the switch, so the menu is not uncovered in
        // the frame it appears.
        f.Step(0.1f);
        Assert.Equal(1f, f.Story.blackFade.Alpha);
        f.StepUntil(() => f.Finished > 0);
        Assert.Equal(1, f.Finished);
        f.Engine.Step(0.05f);
        Assert.False(EngineObject.IsAlive(f.Story));
    }

    /// <summary>Records what the screen was like when the menu came back.</summary>
    private sealed class SwitchOverProbe : Behaviour
    {
        public ComicStoryController? Story;
        /// <summary>
        /// Starts at -1, which no alpha can be, so a probe that never ran fails the check.
        /// FinishedBefore does the same.
        /// </summary>
        public float BlackAlpha = -1f;
        public bool Silenced;
        public Func<int>? FinishedCount;
        public int FinishedBefore = -1;

        protected override void OnEnable()
        {
            // Lets an enable that comes before the test has set Story pass without recording
            // anything.
            if (Story is null) return;
            BlackAlpha = Story.blackFade!.Alpha;
            // A null result from Play is the sign that game audio is silenced.
            Silenced = GameAudio.Play(GameAudioKey.UIButtonClick) is null;
            FinishedBefore = FinishedCount?.Invoke() ?? -1;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameIsHeardAgainWhenTheStoryIsSwitchedOffOrDestroyedEarly(bool destroy)
    {
        using var f = new StoryFixture();
        Assert.True(f.GameAudioSilenced);
        // Both ways have to lift the silence within the call, as no frame is stepped before the
        // check.
        if (destroy) EngineObject.DestroyImmediate(f.Story.GameObject);
        else f.Story.GameObject.SetActive(false);
        Assert.False(f.GameAudioSilenced);
    }

    /// <summary>
    /// The second row is a quarter through: smoothstep of 0.25 is 0.15625, taken from 1. The
    /// zero-duration row reaches half at 0.025 s, so the shortest fade lasts 0.05 s. Elapsed time
    /// past the end holds the final alpha.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.45f, 0.225f, 0.5f)]
    [InlineData(1f, 0f, 0.5f, 0.125f, 1f - 0.15625f)]
    [InlineData(0f, 1f, 0f, 0.025f, 0.5f)]
    [InlineData(0.3f, 1f, 0.45f, 9f, 1f)]
    public void TheBlackFadeEasesBySmoothstepOverAtLeastAFiftiethOfASecond(float from, float to, float duration, float elapsed, float alpha) =>
        Assert.Equal(alpha, ComicStoryController.FadeAlpha(from, to, duration, elapsed), 5);

    [Fact]
    public void AStoryWithoutPagesOrWithoutUsablePagesWarnsAndLeavesTheMenuHidden()
    {
        using var f = new StoryFixture(pages: 1);
        var warnings = new List<string>();
        using (Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
        {
            f.Story.pages = [];
            f.Story.StartStory();
            // A list holding nothing but null differs from an empty one and has its own warning.
            // The exact comparison below also proves that neither start warns twice.
            f.Story.pages = [null];
            f.Story.StartStory();
        }
        Assert.Equal(["ComicStoryController has no pages assigned.", "ComicStoryController has no valid page players assigned."], warnings);
        Assert.False(f.Menu.ActiveSelf);
        Assert.True(f.GameAudioSilenced);
    }

    [Fact]
    public void APageWithNothingToRevealWaitsForTheDoubleTap()
    {
        // A page without beats does not complete, so the automatic turn has nothing to wait on and
        // the double tap is the way forward.
        using var f = new StoryFixture(pages: 2, edit: d => d.Pages[0].Beats.Clear());
        f.Engine.StepSeconds(2f, 0.05f);
        Assert.Equal(0, f.Story.CurrentPageIndex);
        Assert.False(f.Story.CurrentPageComplete);
        f.TapComic();
        f.TapComic();
        Assert.Equal(1, f.Story.CurrentPageIndex);
    }

    [Fact]
    public void AHeavyBeatJoltsItsPageThroughThePagesCallbacksAndThePageSettlesBack()
    {
        using var f = new StoryFixture(pages: 1, edit: d => d.Pages[0].Beats[1].Shake = 10f);
        var page = f.Page(0);
        var shake = page.GameObject.GetComponent<ComicPageShake>()!;
        var rest = page.Transform.LocalPosition;
        // Index 1 means beat 0 is done, and it carries no shake. At index 2 the heavy beat has
        // landed and the jolt begins.
        f.StepUntil(() => page.NextBeatIndex == 1);
        Assert.False(shake.IsShaking);
        f.StepUntil(() => page.NextBeatIndex == 2);
        Assert.True(shake.IsShaking);
        f.Engine.Step(0.05f);
        Assert.NotEqual(rest, page.Transform.LocalPosition);
        f.Step(0.4f);
        Assert.False(shake.IsShaking);
        // Exact equality: the page returns to its recorded position, with no drift left over from
        // the shaking.
        Assert.Equal(rest, page.Transform.LocalPosition);
        // The offset is zero at 1 even with a strength of 10, so the jolt dies out without a jump.
        Assert.Equal(Vector2.Zero, ComicPageShake.Offset(1f, 10f));
    }
}
