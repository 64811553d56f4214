/*
 * Drives VideoPlayer frame by frame against a fake source, so no real video is decoded. The
 * constructor installs a static factory that keeps the source it makes in _source; stepping the
 * engine makes the player ask that source for frames, and the recorded times show what was asked.
 * _source stays null until a player needs a source, so tests read it only after stepping. Dispose
 * removes the factory, which would otherwise reach other tests.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public sealed class VideoPlayerTests : IDisposable
{
    private sealed class StepSource(VideoClip clip) : IVideoSource
    {
        public Texture2D Texture { get; } = new(clip.Width, clip.Height);
        public List<double> Times { get; } = new();
        public bool Disposed;

        public void RenderFrame(double seconds) => Times.Add(seconds);

        public void Dispose() => Disposed = true;
    }

    private readonly TestEngine _engine = TestEngine.Create();
    private StepSource? _source;

    public VideoPlayerTests()
    {
        VideoSources.Factory = clip => _source = new StepSource(clip);
    }

    public void Dispose()
    {
        VideoSources.Factory = null;
        _engine.Dispose();
    }

    /// <summary>
    /// The clip and flags are set after AddComponent and before the caller's first step, so
    /// play-on-awake has to read them later than the moment the component is added.
    /// </summary>
    private VideoPlayer Player(double length, bool loop, bool playOnAwake = true)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("clip", 4, 4, length);
        player.IsLooping = loop;
        player.PlayOnAwake = playOnAwake;
        return player;
    }

    /// <summary>
    /// Six steps of 0.25 s run past the 1 s clip. Looping, 1.25 s of playback wraps to 0.25;
    /// otherwise the last frame is rendered at exactly 1.0 and playing stops.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25, true)]
    [InlineData(false, 1.0, false)]
    public void APassWrapsWhenLoopingAndStopsAtTheEndOtherwise(bool loop, double lastTime, bool playing)
    {
        var player = Player(1d, loop);
        _engine.StepFrames(6, 0.25f);
        Assert.Equal(lastTime, _source!.Times[^1], 3);
        Assert.Equal(playing, player.IsPlaying);
        Assert.NotNull(player.Texture);
    }

    [Fact]
    public void PreparingRaisesItsEventOnALaterFrameAndFramesOnlyWhenAsked()
    {
        var player = Player(0d, loop: true, playOnAwake: false);
        int prepared = 0, frames = 0;
        player.PrepareCompleted += _ => prepared++;
        player.FrameReady += (_, _) => frames++;
        _engine.Step();
        player.Prepare();
        // Prepare only asks for the work; the event and the flag come with the next step, and
        // preparing does not start playback.
        Assert.Equal((0, false), (prepared, player.IsPrepared));
        _engine.Step();
        Assert.Equal((1, true, false), (prepared, player.IsPrepared, player.IsPlaying));
        player.SendFrameReadyEvents = true;
        player.Play();
        _engine.StepFrames(3);
        Assert.Equal(3, frames);
        player.Pause();
        _engine.StepFrames(3);
        Assert.Equal(3, frames);
        EngineObject.Destroy(player.GameObject);
        // The player owns its source, so destroying its object must dispose it; the step lets a
        // deferred destroy finish.
        _engine.Step();
        Assert.True(_source!.Disposed);
    }

    [Fact]
    public void WithoutASourceNothingPlaysAndOneWarningSaysSo()
    {
        VideoSources.Factory = null;
        using var log = LogCapture.Start();
        var player = Player(1d, loop: true, playOnAwake: false);
        _engine.Step();
        player.Play();
        player.Play();
        // Two Play calls and three frames give many chances to warn, yet only one warning may
        // appear.
        _engine.StepFrames(3);
        Assert.False(player.IsPrepared);
        Assert.Null(player.Texture);
        Assert.Single(log.Warnings, w => w.Contains("No video source can play 'clip'", StringComparison.Ordinal));
    }
}
