using System.Globalization;

namespace Brinehold.UI;

/// <summary>
/// The header's energy: current of maximum, the time to the next unit (or the full text) and a
/// gauge of the unit being refilled. Binds late to the scene's energy manager and ticks once a
/// second of unscaled time.
/// </summary>
public sealed class MenuEnergyHeaderDisplay : Behaviour
{
    public UiText? energyText;
    public UiText? nextEnergyText;
    public Image? energyRefillFill;
    public string energyFullText;

    private EnergyManager? _energy;
    private float _nextEnergyRefreshAt;
    private float _nextBindRetryAt;

    public MenuEnergyHeaderDisplay()
    {
        energyFullText = "کامل";
    }

    /// <summary>The energy manager the display follows, null while unbound.</summary>
    public EnergyManager? BoundEnergy => _energy;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Bind(null);

    protected override void OnDestroy() => Bind(null);

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if ((_energy is null || GameManager.Instance?.Save is null) && now >= _nextBindRetryAt)
        {
            _nextBindRetryAt = now + 1f;
            Refresh();
        }
        if (_energy is not null && now >= _nextEnergyRefreshAt)
        {
            _nextEnergyRefreshAt = now + 1f;
            Refresh();
        }
    }

    public void Refresh()
    {
        var manager = GameManager.Instance;
        Bind(IsAlive(manager) ? manager!.Energy : null);
        var energy = _energy;
        var save = IsAlive(manager) ? manager!.Save : null;
        int current = energy is not null ? energy.CurrentEnergy : save is not null ? Math.Max(0, save.Energy) : 0;
        int maximum = energy?.MaxEnergy ?? EnergyManager.DefaultMaxEnergy;
        if (IsAlive(energyText)) energyText!.Text = EnergyUiDisplay.FormatEnergy(current, maximum);

        if (energy is null)
        {
            if (IsAlive(nextEnergyText)) nextEnergyText!.Text = "";
            if (IsAlive(energyRefillFill)) energyRefillFill!.FillAmount = 1f;
            return;
        }
        var remaining = energy.TimeUntilNextEnergy;
        if (IsAlive(nextEnergyText)) nextEnergyText!.Text = remaining <= TimeSpan.Zero ? energyFullText ?? "" : EnergyUiDisplay.FormatTime(remaining);
        if (!IsAlive(energyRefillFill)) return;
        double duration = Math.Max(1d, energy.RefillDuration.TotalSeconds);
        energyRefillFill!.FillAmount = energy.IsFull ? 1f : (float)(1d - Math.Min(Math.Max(remaining.TotalSeconds, 0d), duration) / duration);
    }

    private void Bind(EnergyManager? energy) => EnergyManager.Rewatch(ref _energy, energy, Refresh);
}
