using Brinehold.Audio;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Scenes;
using Brinehold.UI.Comic;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The intro comic alone, page by page with its music, as on a new save but without the menu
/// behind it, for screenshots: <c>--scene IntroStory</c>. At its end the screen stays empty.
/// </summary>
internal static class IntroStoryScene
{
    public const string Name = "IntroStory";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    private static void Build()
    {
        if (!EngineObject.IsAlive(GameAudio.Instance))
        {
            var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
            audio.library = SynthesizedAudioLibrary.Create();
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateScreenCanvas("IntroStoryCanvas", IntroStoryBuilder.CanvasSortingOrder);
        if (IntroStoryBuilder.SharedTemplate() is not { } template)
        {
            Log.Warning("[Comic] There is no intro story in the content to show.");
            return;
        }
        var story = EngineObject.Instantiate(template, canvas.Transform);
        story.GetComponent<ComicStoryController>()!.ConfigureRuntime(null, destroyWhenFinished: false);
        story.SetActive(true);
    }
}
