using System.Globalization;
using Game.AppUpdate;

/// <summary>
/// The panel that asks the player to update the game. It shows at once when an earlier run learned
/// that an update is needed (the stored "NeedsUpdate" is 1, written here or by the cloud save when the
/// server calls this client outdated), then asks the store and shows or hides itself by the answer.
/// Its button opens the store page; where there is none it opens the game's download page when one is
/// set, else it tells the player that the update must be installed by hand.
/// </summary>
public sealed class CheckUpdate : Behaviour
{
    public const string NeedsUpdateKey = "NeedsUpdate";
    /// <summary>Stored setting: the https page the game can be downloaded from, for builds outside a store.</summary>
    public const string DownloadPageKey = "app_update.download_url";

    public GameObject? updatePanel;
    public Button? updateBtn;
    /// <summary>Shown when the button has nothing to open: the update must be installed by hand.</summary>
    public GameObject? manualUpdateNotice;

    protected override void Awake()
    {
        if (IsAlive(updateBtn)) updateBtn!.OnClick.AddListener(OnUpdatePressed);
    }

    protected override void Start()
    {
        if (StoredSettings.GetInt(NeedsUpdateKey, 0) == 1) SetPanel(true);
        var manager = UpdateManager.Instance;
        if (IsAlive(manager)) manager!.CheckForUpdate(OnUpdateChecked);
    }

    /// <summary>While the game must be updated the panel stays above whatever else opens in the menu.</summary>
    protected override void Update()
    {
        if (!IsPanelVisible || updatePanel!.Transform.Parent is not { } parent) return;
        if (updatePanel.Transform.GetSiblingIndex() != parent.ChildCount - 1) updatePanel.Transform.SetAsLastSibling();
    }

    protected override void OnDestroy()
    {
        if (IsAlive(updateBtn)) updateBtn!.OnClick.RemoveListener(OnUpdatePressed);
    }

    public bool IsPanelVisible => IsAlive(updatePanel) && updatePanel!.ActiveSelf;

    public void OnUpdateChecked(UpdateInfo? info, string? error)
    {
        if (info is null)
        {
            Log.Warning("Unable to check update: " + error);
            return;
        }
        if (info.IsUpdateAvailable)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "App needs update. \nCurrent: {0}\nLatest: {1}", info.CurrentVersionCode, info.LatestVersionCode));
            StoredSettings.SetInt(NeedsUpdateKey, 1);
            StoredSettings.Save();
            SetPanel(true);
            return;
        }
        string latest = info.LatestVersionCode < 1 ? "not reported" : info.LatestVersionCode.ToString(CultureInfo.InvariantCulture);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "App is up to date. CurrentVersion: {0}, LatestVersion: {1}", info.CurrentVersionCode, latest));
        StoredSettings.SetInt(NeedsUpdateKey, 0);
        StoredSettings.Save();
        SetPanel(false);
    }

    /// <summary>The store page first; then the download page; else the notice that the update is installed by hand.</summary>
    public void OnUpdatePressed()
    {
        var manager = UpdateManager.Instance;
        if (IsAlive(manager) && manager!.OpenStoreToUpdate()) return;
        var download = StoredSettings.GetString(DownloadPageKey, "").Trim();
        if (UpdateManager.IsStorePage(download) && PlatformServices.UrlOpener?.TryOpen(download) == true) return;
        if (IsAlive(manualUpdateNotice)) manualUpdateNotice!.SetActive(true);
    }

    private void SetPanel(bool visible)
    {
        if (!IsAlive(updatePanel)) return;
        updatePanel!.SetActive(visible);
        if (visible) updatePanel.Transform.SetAsLastSibling();
        else if (IsAlive(manualUpdateNotice)) manualUpdateNotice!.SetActive(false);
    }
}
