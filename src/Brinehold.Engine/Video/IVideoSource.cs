namespace Brinehold.Engine;

/// <summary>
/// Produces the frames of one <see cref="VideoClip"/> into a texture. The host supplies sources
/// through <see cref="VideoSources.Factory"/>; without one nothing plays.
/// </summary>
public interface IVideoSource : IDisposable
{
    /// <summary>The texture every frame is written into; the same object for the source's life.</summary>
    Texture2D Texture { get; }

    /// <summary>Writes the frame at <paramref name="seconds"/> from the clip's start into <see cref="Texture"/>.</summary>
    void RenderFrame(double seconds);
}
