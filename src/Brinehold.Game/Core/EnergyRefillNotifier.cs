using Game.Notifications;

namespace Brinehold.Core;

/// <summary>
/// Reminds the player with a local notification when the energy will be full: scheduled when the
/// app goes to the background or quits, withdrawn when it comes back.
/// </summary>
public sealed class EnergyRefillNotifier : ComebackNotifier
{
    public const string NotificationKey = "energy_full";

    /// <summary>The energy to watch; when empty, the current game manager's is taken on first use.</summary>
    public EnergyManager? energy;

    public EnergyRefillNotifier() : base("Energy refilled", "Your energy is full. Time to play!", "energy_full") { }

    protected override string Key => NotificationKey;

    protected override void Schedule()
    {
        var source = ResolveEnergy();
        var notifications = NotificationManager.Instance;
        if (source is null || !IsAlive(notifications)) return;
        // The count is caught up once a second while running; catch up now so a unit that came due
        // since is not counted as missing (that would announce "full" a period too early).
        source.RefreshNow();
        if (source.IsBound && source.CurrentEnergy < source.MaxEnergy)
        {
            var delay = source.TimeUntilFull;
            if (delay <= TimeSpan.Zero) return;
            ScheduleIn(notifications!, delay);
        }
        else
        {
            notifications!.Cancel(NotificationKey);
        }
    }

    private EnergyManager? ResolveEnergy()
    {
        if (IsAlive(energy)) return energy;
        var manager = GameManager.Instance;
        if (!IsAlive(manager)) return null;
        energy = manager!.Energy;
        return IsAlive(energy) ? energy : null;
    }
}
