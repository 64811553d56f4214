using System.Globalization;

namespace Brinehold.UI;

/// <summary>The player's energy: "current of max", the time to the next unit (or "full") and a ring filling towards it.</summary>
public sealed class EnergyUiDisplay : Behaviour
{
    public UiText? energyText;
    public UiText? nextEnergyText;
    public Image? refillFill;
    public string fullText = "کامل";

    private EnergyManager? _energy;
    private (int Current, int Max) _shownEnergy = (-1, -1);
    private int _shownSeconds = int.MinValue;

    public static string FormatEnergy(int current, int max) =>
        GameplayUiText.FormatNumber(current) + " از " + GameplayUiText.FormatNumber(max);

    /// <summary>"m:ss" of the remaining time rounded up to whole seconds (minutes uncapped), in Persian digits.</summary>
    public static string FormatTime(TimeSpan remaining)
    {
        // Whole seconds in double and long: a float loses seconds once the wait runs into days.
        long s = Math.Max(0L, (long)Math.Ceiling(remaining.TotalSeconds));
        return GameplayUiText.ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60))!;
    }

    public static string ToPersianDigits(int value) => GameplayUiText.ToPersianDigits(value);
    public static string? ToPersianDigits(string? value) => GameplayUiText.ToPersianDigits(value);

    protected override void OnEnable()
    {
        BindEnergy();
        Refresh();
    }

    protected override void OnDisable()
    {
        EnergyManager.Rewatch(ref _energy, null, Refresh);
    }

    protected override void Update() => Refresh();

    private void BindEnergy() => EnergyManager.Rewatch(ref _energy, GameManager.Instance?.Energy, Refresh);

    public void Refresh()
    {
        BindEnergy();
        if (!IsAlive(_energy)) return;
        // Written only when the shown value changes: this runs every frame.
        var energy = (_energy!.CurrentEnergy, _energy.MaxEnergy);
        if (IsAlive(energyText) && (energy != _shownEnergy || energyText!.Text.Length == 0))
        {
            _shownEnergy = energy;
            SetIfChanged(energyText!, FormatEnergy(energy.CurrentEnergy, energy.MaxEnergy));
        }
        var next = _energy.TimeUntilNextEnergy;
        int seconds = next <= TimeSpan.Zero ? -1 : Math.Max(0, (int)MathF.Ceiling((float)next.TotalSeconds));
        if (IsAlive(nextEnergyText) && (seconds != _shownSeconds || nextEnergyText!.Text.Length == 0))
        {
            _shownSeconds = seconds;
            SetIfChanged(nextEnergyText!, seconds < 0 ? fullText : FormatTime(next));
        }
        if (IsAlive(refillFill))
        {
            float r = MathF.Max(1f, (float)_energy.RefillDuration.TotalSeconds);
            refillFill!.FillAmount = _energy.IsFull ? 1f : 1f - Math.Clamp((float)next.TotalSeconds, 0f, r) / r;
        }
    }

    private static void SetIfChanged(UiText text, string value)
    {
        text.RightToLeft = true;
        text.PreserveNumbers = true;
        if (!string.Equals(text.Text, value, StringComparison.Ordinal)) text.Text = value;
    }
}
