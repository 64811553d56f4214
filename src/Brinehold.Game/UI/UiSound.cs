using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>
/// The shared UI cues the toast and dialog play. The sound service plugs its player in here, so
/// these screens do not depend on how sounds are made; without one they are silent.
/// </summary>
public static class UiSound
{
    /// <summary>Plays the "Error" cue; set by the sound service.</summary>
    public static Action? ErrorCuePlayer { get; set; }

    public static void PlayError()
    {
        var play = ErrorCuePlayer;
        if (play is null) return;
        try { play(); }
        catch (Exception e) { Log.Exception(e, "[UiSound] Error cue failed"); }
    }
}
