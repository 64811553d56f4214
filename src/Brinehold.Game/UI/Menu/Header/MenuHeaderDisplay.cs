namespace Brinehold.UI;

/// <summary>The strip at the top of the menu: the currencies, the energy and the profile summary, refreshed together when it is enabled.</summary>
public sealed class MenuHeaderDisplay : Behaviour
{
    public MenuResourceDisplay? resources;
    public MenuEnergyHeaderDisplay? energy;
    public MenuProfileDisplay? profile;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (IsAlive(resources)) resources!.Refresh();
        if (IsAlive(energy)) energy!.Refresh();
        if (IsAlive(profile)) profile!.Refresh();
    }
}
