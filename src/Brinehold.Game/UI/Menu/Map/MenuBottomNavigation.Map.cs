namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    /// <summary>The location map the back key closes; none = the first one in the scene.</summary>
    public MenuLocationButton? locationMap;

    /// <summary>Closes an open location map; false when none is open.</summary>
    private bool TryCloseLocationMap()
    {
        if (!IsAlive(locationMap)) locationMap = FindFirstObjectByType<MenuLocationButton>(includeInactive: true);
        if (!IsAlive(locationMap) || !locationMap!.IsOpen) return false;
        locationMap.CloseMap();
        return true;
    }
}
