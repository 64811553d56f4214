using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The social page and sharing of the game, with the one-time oil reward either pays, and the
/// opening of links for the slideshow and the promotion popups. The shell binds its buttons at
/// creation.
/// </summary>
public sealed class MenuSharing : Behaviour
{
    /// <summary>The store's app-page address; the app's package identifier follows it.</summary>
    public const string MyketAppPagePrefix = "https://myket.ir/app/";

    /// <summary>The slideshow whose social slides and reward markers follow the reward; set by the scene builder.</summary>
    public MenuSlideshow? slideshow;

    public Button? socialButton;
    public string socialUrl = "https://brinehold.example/community";
    public Button? shareButton;
    public string shareSubject = "Brinehold";
    public string shareMessage = "Play Brinehold with me!";
    public string gameUrl = "https://brinehold.example/";
    /// <summary>Not read by the menu; kept for the scene's author.</summary>
    public string bazaarGameUrl = "";
    public string myketGameUrl = "";
    public int shareRewardOil = 100;
    public GameObject? shareRewardObject;

    internal void BindShareButtons()
    {
        if (IsAlive(socialButton)) socialButton!.OnClick.AddListener(OpenSocial);
        if (IsAlive(shareButton)) shareButton!.OnClick.AddListener(ShareGame);
    }

    internal void UnbindShareButtons()
    {
        if (IsAlive(socialButton)) socialButton!.OnClick.RemoveListener(OpenSocial);
        if (IsAlive(shareButton)) shareButton!.OnClick.RemoveListener(ShareGame);
    }

    /// <summary>Opens the social page; once it opened, the one-time share reward is paid.</summary>
    public void OpenSocial() => TryOpenSocial();

    public bool TryOpenSocial()
    {
        if (!OpenExternalUrl(socialUrl)) return false;
        ClaimShareReward();
        return true;
    }

    /// <summary>
    /// Opens a link through the system's URL opener, the secure web scheme put in front of an
    /// address that is not absolute. False for a blank link and when the opener refused it.
    /// </summary>
    public static bool OpenExternalUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        string text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out _)) text = "https://" + text;
        var opener = PlatformServices.UrlOpener;
        if (opener is null)
        {
            Log.Warning("[Menu] No URL opener on this platform; the link was not opened.");
            return false;
        }
        return opener.TryOpen(text);
    }

    /// <summary>The confirmation shown where sharing puts the text on the clipboard.</summary>
    public const string ShareCopiedToast = "متن دعوت کپی شد؛ هر جا می‌خواهید بچسبانید";

    /// <summary>The message and the game's store address, one per line.</summary>
    public string BuildShareText()
    {
        string address;
        if (!string.IsNullOrWhiteSpace(myketGameUrl)) address = myketGameUrl.Trim();
        else if (!string.IsNullOrWhiteSpace(Application.Identifier)) address = MyketAppPagePrefix + Application.Identifier.Trim();
        else address = (gameUrl ?? "").Trim();
        string message = shareMessage ?? "";
        if (address.Length == 0) return message;
        if (string.IsNullOrEmpty(message)) return address;
        return message + "\n" + address;
    }

    /// <summary>Offers the game through the share sheet, the mail link when that fails; the share reward is paid either way.</summary>
    public void ShareGame()
    {
        string text = BuildShareText();
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            var sheet = PlatformServices.ShareSheet ?? throw new InvalidOperationException("no share sheet on this platform");
            sheet.Share(shareSubject ?? "", text);
            if (sheet.CopiesToClipboard) ToastSystem.Show(ShareCopiedToast, ToastTone.Success);
        }
        catch (Exception e)
        {
            Log.Warning("Native share failed: " + e.Message);
            // Both parts are escaped so the text cannot add fields or recipients to the mail link.
            string mail = "mailto:?subject=" + Uri.EscapeDataString(shareSubject ?? "") + "&body=" + Uri.EscapeDataString(text);
            PlatformServices.UrlOpener?.TryOpen(mail);
        }
        ClaimShareReward();
    }

    /// <summary>Pays the share reward once per save: the oil, the markers, the social slides leave the show.</summary>
    public void ClaimShareReward()
    {
        var manager = GameManager.Instance;
        var save = IsAlive(manager) ? manager!.Save : null;
        if (save is { ShareRewardClaimed: false })
        {
            save.ShareRewardClaimed = true;
            int oil = Math.Max(0, shareRewardOil);
            if (manager!.Wallet is { IsBound: true } wallet) wallet.AddOil(oil);
            else save.Oil = (int)Math.Min(int.MaxValue, (long)save.Oil + oil);
            RefreshShareRewardMarkers();
            slideshow?.RebuildAroundCurrentSlide();
            manager.CommitSave();
            return;
        }
        RefreshShareRewardMarkers();
        slideshow?.RebuildAroundCurrentSlide();
    }

    /// <summary>The reward markers show while the share reward is still to be claimed.</summary>
    public void RefreshShareRewardMarkers()
    {
        bool unclaimed = CurrentSave is not { ShareRewardClaimed: true };
        if (IsAlive(shareRewardObject)) shareRewardObject!.SetActive(unclaimed);
        slideshow?.ShowRewardMarkers(unclaimed);
    }

    private static SaveData? CurrentSave => GameManager.Instance?.Save;
}
