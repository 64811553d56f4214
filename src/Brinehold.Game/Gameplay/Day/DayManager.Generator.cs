namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>
    /// Builds the plan of a generated day (past the last authored day, or any day of the open-ocean
    /// rig location) through <see cref="ProceduralDayGenerator"/>, from this controller's seasons and
    /// days, the save and the scene's weapon tables. The new day is returned without replacing the
    /// running one: the caller adopts it (<see cref="AdoptGeneratedDay"/>) once the running routine
    /// is stopped, so a failed build leaves the day being played untouched.
    /// </summary>
    public DayData? BuildProceduralDay(int dayNumber, bool openOceanOilRig, DayData? authoredSource)
    {
        var generator = new ProceduralDayGenerator(_activeDaySequence, _activeSeasonSequence, fallbackAtmosphere,
            GameManager.Instance?.Save, GetUpgradeDataResolver(), openOceanMissions);
        var day = generator.Build(dayNumber, openOceanOilRig, authoredSource);
        openOceanMissions = generator.Missions;
        if (generator.PlayerPower is { } power) _proceduralPlayerPower = power;
        return day;
    }

    /// <summary>
    /// Makes <paramref name="day"/> the generated day this controller owns, dropping the one it
    /// replaces. Called only once the new day exists and the routine that played the old one is stopped.
    /// </summary>
    private void AdoptGeneratedDay(DayData day)
    {
        if (ReferenceEquals(_proceduralDay, day)) return;
        _proceduralDay = day;
    }

    /// <summary>The scene's weapon tables (the weapon manager beside this controller, else the first one); none uses the coded fallbacks.</summary>
    private Func<WeaponType, WeaponUpgradeData?>? GetUpgradeDataResolver()
    {
        var weapons = GetComponent<WeaponManager>() ?? FindFirstObjectByType<WeaponManager>();
        if (weapons is null || !IsAlive(weapons)) return null;
        return weapons.GetUpgradeData;
    }
}
