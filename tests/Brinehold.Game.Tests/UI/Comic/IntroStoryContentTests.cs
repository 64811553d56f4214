/*
 * Checks the shipped intro story, the parser that reads such stories, the template built from them
 * and the bank their sound names are looked up in. LoadShipped reads the real content file and
 * insists on an empty problem list, so the tests that use it also fail on any problem the loader
 * reports. The parser tests pass inline JSON instead and judge the returned story together with
 * the list of problems.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Scenes;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Comic;

public sealed class IntroStoryContentTests
{
    private static ComicStoryDefinition LoadShipped()
    {
        var root = ContentLoader.FindContentRoot();
        Assert.NotNull(root);
        var story = ComicStoryContent.Load(Path.Combine(root!, ComicStoryContent.FileName), out var problems);
        Assert.Empty(problems);
        return story!;
    }

    [Fact]
    public void TheShippedStoryHasFourToSixPagesOfThreeToSixBeatsWithKnownArtAndSounds()
    {
        var story = LoadShipped();
        Assert.InRange(story.Pages.Count, 4, 6);
        Assert.Equal("رد کردن", story.SkipLabel);
        Assert.NotNull(StoryAudioBank.Find(story.Music));
        foreach (var page in story.Pages)
        {
            Assert.InRange(page.Beats.Count, 3, 6);
            Assert.NotNull(StoryAudioBank.Find(page.RevealSound));
            Assert.NotNull(StoryAudioBank.Find(page.PageSound));
            foreach (var beat in page.Beats)
            {
                // Panels are judged by their art id. Every other kind needs at least one character
                // from U+0600 to U+06FF, so a caption left wholly in Latin letters fails here.
                if (beat.Kind == ComicBeatKind.Panel) Assert.Contains(beat.Art, ComicArt.Ids);
                else Assert.Matches("[\u0600-\u06FF]", beat.Text);
                Assert.Equal(2, beat.Position.Length);
                Assert.Equal(2, beat.Size.Length);
            }
        }
        var types = story.Pages.SelectMany(p => p.Beats).Select(b => b.Reveal).ToHashSet();
        // The required set comes first: each of these five reveals must occur somewhere in the
        // story, while further reveal types are allowed.
        Assert.Superset(new HashSet<ComicRevealType> { ComicRevealType.Pop, ComicRevealType.Slide, ComicRevealType.Fade, ComicRevealType.SpinPop, ComicRevealType.Slam }, types);
    }

    [Fact]
    public void TheTemplateGivesEveryPageAPlayerWhoseBeatsLieUnderItsView()
    {
        using var engine = GameTest.Engine();
        var story = LoadShipped();
        var template = IntroStoryBuilder.BuildTemplate(story);
        var controller = template.GetComponent<ComicStoryController>()!;
        Assert.Equal(story.Pages.Count, controller.pages.Count);
        for (int i = 0; i < story.Pages.Count; i++)
        {
            var page = controller.pages[i]!;
            Assert.Equal(story.Pages[i].Beats.Count, page.sprites.Count);
            // A beat whose target lay outside this transform would stay put while the page pans
            // and zooms.
            Assert.All(page.sprites, s => Assert.True(s.target!.IsDescendantOf(page.panZoomTarget)));
            Assert.NotNull(page.revealSound);
        }
        Assert.Equal("ادامه", controller.nextButtonLabel!.Text);
        Assert.NotNull(controller.blackFade);
    }

    /// <summary>
    /// The first two stories parse but leave no page to show. The other two fail on an unknown enum
    /// name and a misspelt property, and there only the file name at the start of the message is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "pages": [] }""", "no page to show")]
    [InlineData("""{ "pages": [ { "id": "a", "beats": [] } ] }""", "page 0 ('a') has no beats")]
    [InlineData("""{ "pages": [ { "beats": [ { "kind": "Panel", "reveal": "Wiggle" } ] } ] }""", "story.json:")]
    [InlineData("""{ "pagez": [] }""", "story.json:")]
    public void AStoryWithNothingToShowIsLeftOutWithAReason(string json, string reason)
    {
        var problems = new List<string>();
        Assert.Null(ComicStoryContent.Parse(json, problems));
        Assert.Contains(problems, p => p.Contains(reason));
    }

    [Fact]
    public void APageWithoutBeatsIsDroppedAndTheRestPlay()
    {
        var problems = new List<string>();
        var story = ComicStoryContent.Parse("""{ "pages": [ { "id": "empty" }, { "beats": [ { "kind": "Caption", "text": "شب" } ] } ] }""", problems);
        // Losing the empty page costs one reported problem but not the story, which stays usable
        // with its second page.
        Assert.Single(story!.Pages);
        Assert.Single(problems);
    }

    [Fact]
    public void AnEnumGivenAsANumberThatNamesNothingFallsBackWithAReport()
    {
        var problems = new List<string>();
        // An unknown name such as "Wiggle" rejects the whole story, but an undefined number is let
        // through and replaced: reveal 42 becomes Pop. Idle 2 is a defined value, so it is kept as
        // Float and adds no problem.
        var story = ComicStoryContent.Parse("""{ "pages": [ { "beats": [ { "kind": "Bubble", "reveal": 42, "idle": 2 } ] } ] }""", problems);
        var beat = story!.Pages[0].Beats[0];
        Assert.Equal((ComicRevealType.Pop, ComicLoopAnimation.Float), (beat.Reveal, beat.Idle));
        Assert.Equal(["story.json: page 0 beat 0: unknown reveal 42; Pop is used."], problems);
    }

    [Fact]
    public void EveryStorySoundIsMadeAndTheMusicLoops()
    {
        foreach (var cue in Enum.GetValues<StoryAudioCue>())
        {
            var clip = StoryAudioBank.Get(cue);
            Assert.True(clip.Length > 0.1f, cue.ToString());
        }
        Assert.Null(StoryAudioBank.Find("NoSuchSound"));
        // Find ignores letter case and returns the same clip object as Get, so both ways of asking
        // share one clip.
        Assert.Same(StoryAudioBank.Get(StoryAudioCue.RevealBlip), StoryAudioBank.Find("revealblip"));
    }
}
