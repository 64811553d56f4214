namespace Brinehold.Engine;

/// <summary>Where video players get their sources: the host sets the factory once at start-up.</summary>
public static class VideoSources
{
    /// <summary>Makes the source of a clip, or none when it cannot be played.</summary>
    public static Func<VideoClip, IVideoSource?>? Factory { get; set; }

    internal static IVideoSource? Create(VideoClip clip)
    {
        var factory = Factory;
        if (factory is null) return null;
        try { return factory(clip); }
        catch (Exception e)
        {
            Log.Exception(e, $"[Video] Making a source for '{clip.Name}' failed");
            return null;
        }
    }
}
