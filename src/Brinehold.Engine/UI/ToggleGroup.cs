/*
 * Tracks the toggles enabled in it and, when one turns on, switches the others off through their
 * own setters, so their graphics update too.
 */
namespace Brinehold.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        // A toggle that is on but inactive does not count as another one on.
        foreach (var o in _toggles)
            if (o != t && o.IsOn && o.IsActiveAndEnabled) return false;
        return true;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var o in _toggles.ToArray())
        {
            if (o == on || !o.IsOn) continue;
            bool allow = AllowSwitchOff;
            // Lifted so that Toggle.Set cannot refuse the switch-off; the array copy lets
            // listeners change the membership meanwhile.
            AllowSwitchOff = true;
            if (notify) o.IsOn = false; else o.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);
}
