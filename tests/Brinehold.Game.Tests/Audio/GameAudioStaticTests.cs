/*
 * Covers the static side of GameAudio, the part that callers may use before a service exists or
 * after it is gone. Requests must then return null, false or full volume instead of throwing,
 * while the menu-loading flag and the user volumes still work. LoopId is checked here too, as it
 * needs no service.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Audio;

[Collection("GameAudio")]
public class GameAudioStaticTests
{
    [Fact]
    public void WithoutAServiceEverythingIsANoOp()
    {
        using var engine = TestEngine.Create();
        GameAudio.SettingsSource = null;

        Assert.Null(GameAudio.Play(GameAudioKey.Kill));
        Assert.Null(GameAudio.Play(GameAudioKey.Kill, Vector3.One));
        Assert.Null(GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null));
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, null, 3, 1f, 0.1f, 0f);
        GameAudio.Stop(GameAudioKey.DroneMoving);
        GameAudio.StopAllLoops();
        GameAudio.SetNonMusicPaused(true);
        GameAudio.SetCinematicPlaybackSpeed(0.5f);
        GameAudio.SetExternallySuppressed(null, true);
        GameAudio.MarkInitialMenuLoadingComplete();
        Assert.False(GameAudio.WasErrorPlayedRecently(10f));
        Assert.False(GameAudio.ShouldSuppressButtonClickRecently(10f));
        // With neither a service nor a settings source, the user volume falls back to 1.
        Assert.Equal(1f, GameAudio.GetUserBusVolume(GameAudioBus.Music));
    }

    [Fact]
    public void MenuLoadingFlagSetWithoutAServiceStillCounts()
    {
        var engine = TestEngine.Create(hookAssemblies: typeof(GameAudio).Assembly);
        // The order is the point of this test: the engine exists, the flag is set, and only then
        // is the service created, which must still see the flag.
        GameAudio.MarkInitialMenuLoadingComplete();
        using var h = GameAudioHarness.CreateOn(engine);

        h.LoadScene("Menu");
        Assert.Equal("MenuMusic", h.Music.Clip?.Name);
    }

    /// <summary>
    /// The ambient bus has no setting of its own and follows the sound volume, hence 0.6 in both
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(GameAudioBus.Music, 0.3f)]
    [InlineData(GameAudioBus.Sound, 0.6f)]
    [InlineData(GameAudioBus.Ambient, 0.6f)]
    public void UserBusVolumeNeedsNoService(GameAudioBus bus, float expected)
    {
        GameAudio.SettingsSource = () => new FakeAudioSettings { MusicVolume = 0.3f, SoundVolume = 0.6f };
        try
        {
            Assert.Equal(expected, GameAudio.GetUserBusVolume(bus));
        }
        finally
        {
            // The source is static, so it is cleared even when the assertion fails, or later tests
            // would read these volumes.
            GameAudio.SettingsSource = null;
        }
    }

    [Fact]
    public void LoopIdsCompareAllThreeParts()
    {
        var id = new LoopId("dronemoving", 7, 1);
        Assert.Equal(id, new LoopId("dronemoving", 7, 1));
        Assert.Equal(id.GetHashCode(), new LoopId("dronemoving", 7, 1).GetHashCode());
        // Comparison is case-sensitive, so keys have to be normalised before an id is built from
        // them.
        Assert.NotEqual(id, new LoopId("DroneMoving", 7, 1));
        Assert.NotEqual(id, new LoopId("dronemoving", 8, 1));
        Assert.NotEqual(id, new LoopId("dronemoving", 7, 2));
    }
}
