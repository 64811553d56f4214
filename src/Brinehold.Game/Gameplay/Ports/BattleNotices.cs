using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// The rules' side of the notice banner. The banner attaches itself while it is the scene's one
/// banner; a notice is shown synchronously, before the caller's next statement. Without a banner
/// the notice goes to the log as a warning.
/// </summary>
public static class BattleNotices
{
    private static IBattleNotices? s_sink;

    /// <summary>True while an attached banner is alive.</summary>
    public static bool HasSink => Current is not null;

    private static IBattleNotices? Current =>
        s_sink is null || (s_sink is EngineObject o && !EngineObject.IsAlive(o)) ? null : s_sink;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    internal static void ResetStatics() => s_sink = null;

    public static void Attach(IBattleNotices sink) => s_sink = sink;

    public static void Detach(IBattleNotices sink)
    {
        if (ReferenceEquals(s_sink, sink)) s_sink = null;
    }

    public static void Show(string message, ToastTone tone)
    {
        var sink = Current;
        if (sink is null)
        {
            Log.Warning("[ToastSystem] " + message);
            return;
        }
        sink.ShowNotice(message, tone);
    }

    /// <summary>Told by the strike launchers when they are not ready to fire.</summary>
    public static void ShowWeaponNotReady()
    {
        GameAudio.Play(GameAudioKey.Error);
        Show("سلاح اماده نیست!", ToastTone.Warning);
    }
}
