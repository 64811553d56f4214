namespace Brinehold.Engine;

/// <summary>
/// A looping moving picture, named for the source that plays it. The clip holds no frames: a
/// <see cref="IVideoSource"/> made for it by <see cref="VideoSources.Factory"/> produces them.
/// </summary>
public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, int width, int height, double lengthSeconds) : base(name)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        LengthSeconds = double.IsFinite(lengthSeconds) ? Math.Max(0d, lengthSeconds) : 0d;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Seconds of one pass; 0 means the picture never ends.</summary>
    public double LengthSeconds { get; }
}
