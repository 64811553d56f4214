/*
 * Starts a comic story ready for a test to step through. The constructor makes the audio harness
 * and its engine, then the canvas and menu, then a definition that becomes a template, and last a
 * live copy of that template under the canvas. The edit hook changes the definition before the
 * template is built, and the configure hook changes the template before it is copied, so both
 * reach the running story. Step and StepUntil then drive the harness's engine.
 */
using Brinehold.Audio;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Audio;
using Brinehold.Scenes;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Comic;

/// <summary>A story of short pages built by the real builder, shown over a stand-in menu, with the sound service.</summary>
internal sealed class StoryFixture : IDisposable
{
    public readonly GameAudioHarness Audio;
    public readonly GameObject Menu;
    public readonly ComicStoryController Story;
    /// <summary>
    /// Counts the StoryFinished events instead of setting a flag, so a test can tell a repeated
    /// finish from a single one.
    /// </summary>
    public int Finished;

    public StoryFixture(int pages = 3, Action<ComicStoryDefinition>? edit = null, Action<ComicStoryController>? configure = null)
    {
        // This has to come first: it brings the engine in which the objects below are created.
        Audio = GameAudioHarness.CreateWithEngineSources();
        GameTest.EventSystem();
        var canvas = UiFactory.CreateScreenCanvas("StoryCanvas", IntroStoryBuilder.CanvasSortingOrder);
        Menu = new GameObject("MenuContent");
        var definition = new ComicStoryDefinition { Music = "StoryMusic", AutoAdvanceDelay = 3f };
        for (int p = 0; p < pages; p++)
        {
            definition.Pages.Add(new ComicPageDefinition
            {
                Id = "p" + p, PageSound = "PageTurn", RevealSound = "RevealPop", FinalZoomOutDelay = 0.1f, FinalZoomOutDuration = 0.2f,
                Beats =
                [
                    new ComicBeatDefinition { Kind = ComicBeatKind.Panel, Art = ComicArt.CoastNight, Delay = 0.1f, Duration = 0.2f },
                    new ComicBeatDefinition { Kind = ComicBeatKind.Bubble, Text = "سلام", Tail = ComicBubbleTail.BottomLeft, Delay = 0.1f, Duration = 0.2f },
                ],
            });
        }
        edit?.Invoke(definition);
        var template = IntroStoryBuilder.BuildTemplate(definition);
        if (configure is not null) configure(template.GetComponent<ComicStoryController>()!);
        var root = EngineObject.Instantiate(template, canvas.Transform);
        Story = root.GetComponent<ComicStoryController>()!;
        // Called on the live copy, because the menu is a scene object that the template knows
        // nothing about.
        Story.ConfigureRuntime(Menu, destroyWhenFinished: true);
        Story.StoryFinished += () => Finished++;
    }

    public Brinehold.Testing.TestEngine Engine => Audio.Engine;

    /// <summary>
    /// Steps of 0.05 s divide the page timings evenly: a 0.1 s delay takes 2 steps and a 0.2 s
    /// duration takes 4.
    /// </summary>
    public void Step(float seconds) => Engine.StepSeconds(seconds, 0.05f);

    public void StepUntil(Func<bool> condition) => Engine.StepUntil(condition, 2000, 0.05f);

    public ComicSequencePlayer Page(int i) => Story.pages[i]!;

    public string NextLabel => Story.nextButtonLabel!.Text;

    public bool NextButtonShown => Story.nextButton!.GameObject.ActiveSelf;

    /// <summary>Taps the comic's middle (its touch surface) with the real input.</summary>
    public void TapComic() => Engine.Tap(540, 900);

    /// <summary>True while the sound service refuses to start sounds.</summary>
    public bool GameAudioSilenced => GameAudio.Play(GameAudioKey.UIButtonClick) is null;

    public void Dispose() => Audio.Dispose();
}
