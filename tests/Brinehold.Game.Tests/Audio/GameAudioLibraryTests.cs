/*
 * Checks how a cue library repairs and completes itself, working on plain library objects without
 * an engine or a service. EnsureDefaultCues must leave one valid cue per key in enum order, since
 * other code finds cues by casting the key to an index. The last test checks the synthesised
 * library against the same key set.
 */
using Brinehold.Audio;

namespace Brinehold.Game.Tests.Audio;

public class GameAudioLibraryTests
{
    [Fact]
    public void NormalisingKeepsTheFirstCueOfEachKeyClampedAndFillsTheRest()
    {
        // Every field here is out of range or null, so one cue exercises each repair: pitch 0
        // becomes 1, volume 5 becomes 2, random pitch -1 becomes 0, spatial blend 3 becomes 1 and
        // the null arrays become empty.
        var first = new GameAudioCue { key = GameAudioKey.Kill, pitch = 0f, volume = 5f, randomPitch = -1f, spatialBlend = 3f, aliases = null!, clips = null! };
        var later = new GameAudioCue { key = GameAudioKey.Kill, volume = 0.1f };
        var stray = new GameAudioCue { key = (GameAudioKey)99 };
        var library = new GameAudioLibrary { cues = [null!, first, later, stray] };

        library.EnsureDefaultCues();

        // Comparing whole sequences also proves that the null entry, the duplicate and the
        // undefined key 99 are gone.
        Assert.Equal(Enum.GetValues<GameAudioKey>(), library.Cues.Select(c => c.key));
        // The authored object is repaired in place and not copied, so references to it stay valid.
        Assert.Same(first, library.Cues[(int)GameAudioKey.Kill]);
        Assert.Equal((1f, 2f, 0f, 1f), (first.pitch, first.volume, first.randomPitch, first.spatialBlend));
        Assert.Empty(first.aliases);
        Assert.Empty(first.clips);
    }

    /// <summary>
    /// Positive pitches are held between 0.1 and 3, while a negative one counts as unset and
    /// becomes 1 instead of the lower bound.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(-2f, 1f)]
    public void PitchIsClamped(float authored, float kept)
    {
        var library = new GameAudioLibrary { cues = [new GameAudioCue { key = GameAudioKey.Win, pitch = authored }] };
        library.EnsureDefaultCues();
        Assert.Equal(kept, library.Cues[(int)GameAudioKey.Win].pitch);
    }

    [Theory]
    [InlineData(GameAudioKey.MenuMusic, GameAudioBus.Music, true, 1f, 0f)]
    [InlineData(GameAudioKey.UIButtonClick, GameAudioBus.Sound, false, 1f, 0.03f)]
    [InlineData(GameAudioKey.MachineGunFire, GameAudioBus.Sound, false, 0.65f, 0.03f)]
    [InlineData(GameAudioKey.HeartbeatLowHealth, GameAudioBus.Sound, true, 0.8f, 0f)]
    [InlineData(GameAudioKey.AmbientSeagull, GameAudioBus.Ambient, true, 0.35f, 0f)]
    [InlineData(GameAudioKey.RadioGlitch, GameAudioBus.Sound, false, 0.75f, 0.08f)]
    [InlineData(GameAudioKey.CinematicDroneWind, GameAudioBus.Ambient, true, 1.35f, 0f)]
    [InlineData(GameAudioKey.AmbientRain, GameAudioBus.Ambient, true, 0.65f, 0f)]
    [InlineData(GameAudioKey.TutorialAppearing, GameAudioBus.Sound, false, 0.75f, 0.03f)]
    public void MissingCuesGetTheKeysDefaults(GameAudioKey key, GameAudioBus bus, bool loop, float volume, float randomPitch)
    {
        var library = new GameAudioLibrary();
        library.EnsureDefaultCues();

        GameAudioCue cue = library.Cues[(int)key];
        // The last three expected values, pitch 1, spatial blend 0 and ignoring the listener
        // pause, are the same for each key listed above.
        Assert.Equal((key, bus, loop, volume, randomPitch, 1f, 0f, true),
            (cue.key, cue.bus, cue.loop, cue.volume, cue.randomPitch, cue.pitch, cue.spatialBlend, cue.ignoreListenerPause));
    }

    [Fact]
    public void SynthesisedLibraryHasAClipForEveryKey()
    {
        GameAudioLibrary library = SynthesizedAudioLibrary.Create();
        Assert.All(library.Cues, c => Assert.Equal(c.key.ToString(), Assert.Single(c.clips)!.Name));
    }
}
