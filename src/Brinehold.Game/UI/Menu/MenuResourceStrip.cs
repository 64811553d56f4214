using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.UI;

/// <summary>
/// The menu's plain read-out of oil, gold and energy, so a player sees what a battle paid. It
/// follows the wallet and the energy as they change, and the energy refill once a second.
/// </summary>
public sealed class MenuResourceStrip : Behaviour
{
    public UiText? oilText;
    public UiText? goldText;
    public UiText? energyText;

    private Wallet? _wallet;
    private EnergyManager? _energy;
    private float _nextRefreshAt;

    protected override void Start()
    {
        _wallet = GameManager.Instance?.Wallet;
        _energy = GameManager.Instance?.Energy;
        if (_wallet is not null)
        {
            _wallet.OilChanged += OnAmountChanged;
            _wallet.GoldChanged += OnAmountChanged;
        }
        if (_energy is not null) _energy.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.OilChanged -= OnAmountChanged;
            _wallet.GoldChanged -= OnAmountChanged;
        }
        if (_energy is not null) _energy.Changed -= Refresh;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < _nextRefreshAt) return;
        _nextRefreshAt = Time.UnscaledTime + 1f;
        _energy?.RefreshNow();
    }

    private void OnAmountChanged(int previous, int current) => Refresh();

    public void Refresh()
    {
        var save = GameManager.Instance?.Save;
        if (IsAlive(oilText)) oilText!.Text = GameplayUiText.FormatNumber(save?.Oil ?? 0);
        if (IsAlive(goldText)) goldText!.Text = GameplayUiText.FormatNumber(save?.Gold ?? 0);
        if (IsAlive(energyText) && _energy is not null)
            energyText!.Text = GameplayUiText.FormatNumber(_energy.CurrentEnergy) + "/" + GameplayUiText.FormatNumber(_energy.MaxEnergy);
    }
}
