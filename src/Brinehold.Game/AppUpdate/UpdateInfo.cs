using System.Globalization;

namespace Game.AppUpdate;

/// <summary>What a store said about this game's published version.</summary>
public sealed class UpdateInfo
{
    public bool IsUpdateAvailable;
    /// <summary>0 when the store did not report it.</summary>
    public long LatestVersionCode;
    public long CurrentVersionCode;
    public string Description = "";
    public AppStore Store;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[{0}] updateAvailable={1} current={2} latest={3}", Store, IsUpdateAvailable, CurrentVersionCode, LatestVersionCode);
}
