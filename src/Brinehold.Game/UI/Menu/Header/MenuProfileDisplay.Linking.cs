/*
 * Links a phone number or a messenger account to the player who is already signed in, and shows on
 * badges and buttons which of the two are linked. A phone link takes two requests: the first sends
 * a code to the number and opens the code panel, the second sends that same number back with the
 * code. A messenger link is one request that opens a bot address and then waits for its outcome.
 * Each flow has its own in-flight flag, which turns away a second start and disables its link
 * button. Answers that arrive after the display is destroyed are dropped.
 */
using System.Globalization;
using System.Text;
using Brinehold.Backend;
using Brinehold.Gameplay;
using Brinehold.Protocol;

namespace Brinehold.UI;

// Linking a phone number (with a one-time code) and the messenger account to the signed-in player.
public sealed partial class MenuProfileDisplay
{
    public const int PhoneFieldLimit = 20;
    public const int CodeFieldLimit = 8;
    public const string NoClientPhoneWarning = "MenuProfileDisplay: no BackendApi instance; cannot link a phone.";
    public const string NoClientTelegramWarning = "MenuProfileDisplay: no BackendApi instance; cannot link Telegram.";

    public GameObject? telegramLinkPanel;
    public GameObject? phoneLinkPanel;
    public Button? telegramLinkButton;
    public Button? phoneLinkButton;
    public Image? telegramLinkBadge;
    public Image? phoneLinkBadge;
    public Sprite? linkedBadgeSprite;
    public Sprite? unlinkedBadgeSprite;
    public GameObject? inputPhonePanel;
    public InputField? inputPhoneField;
    public UiText? inputPhoneText;
    public Button? linkPhoneRequestOtpButton;
    public GameObject? linkPhoneEnterOtpPanel;
    public InputField? linkPhoneOtpField;
    public UiText? linkPhoneOtpText;
    public Button? linkPhoneVerifyOtpButton;
    public GameObject? ProfileLoginPanel;

    public string phoneLinkMissingNumberToast = "شماره موبایل را وارد کنید";
    public string phoneLinkMissingOtpToast = "کد تایید را وارد کنید";
    public string phoneLinkOtpSentToast = "کد تایید پیامک شد";
    public string phoneLinkThrottledToast = "کد ارسال شد. کمی بعد دوباره تلاش کنید";
    public string phoneLinkInvalidOtpToast = "کد وارد شده نادرست است";
    public string phoneLinkInUseToast = "این شماره قبلاً به کاربر دیگری متصل شده است";
    public string phoneAlreadyLinkedToast = "این حساب از قبل شماره موبایل دارد";
    public string phoneLinkedToast = "شماره موبایل متصل شد";
    public string phoneLinkFailedToast = "اتصال شماره ناموفق بود";
    public string telegramOpeningToast = "در حال باز کردن بله...";
    public string telegramLinkedToast = "تلگرام متصل شد";
    public string telegramLinkFailedToast = "اتصال بله ناموفق بود";
    public string telegramAlreadyInUseToast = "این حساب بله قبلاً به کاربر دیگری متصل شده است";

    private bool _telegramLinkInFlight;
    private bool _phoneLinkInFlight;
    /// <summary>
    /// Until this is true, the linked flags below read as not linked in the public properties and
    /// on the badges. A successful link sets it too, since that answer settles the status by
    /// itself.
    /// </summary>
    private bool _linkStatusKnown;
    private bool _telegramLinked;
    private bool _phoneLinked;
    /// <summary>
    /// The number the last code was requested for. Confirming sends this value, not the field's
    /// current text, so code and number stay a pair. It survives a failed confirmation, so the
    /// player can retype the code, and is emptied on success.
    /// </summary>
    private string _pendingLinkPhone = "";

    /// <summary>
    /// Lets a caller tell "not linked" from "not known yet", as TelegramLinked and PhoneLinked are
    /// false in both cases.
    /// </summary>
    public bool LinkStatusKnown => _linkStatusKnown;
    public bool TelegramLinked => _linkStatusKnown && _telegramLinked;
    public bool PhoneLinked => _linkStatusKnown && _phoneLinked;
    public bool IsTelegramLinkInFlight => _telegramLinkInFlight;
    public bool IsPhoneLinkInFlight => _phoneLinkInFlight;

    /// <summary>
    /// Button click and field submit lead to the same method in both phone steps, so the checks
    /// inside those methods cover either route. The panels are closed last, so the menu starts with
    /// none of them showing.
    /// </summary>
    private void AwakeLinking()
    {
        Listen(telegramLinkButton, StartTelegramLink);
        Listen(phoneLinkButton, OpenPhoneLinkEntry);
        Listen(linkPhoneRequestOtpButton, RequestPhoneLinkCode);
        Listen(linkPhoneVerifyOtpButton, ConfirmPhoneLink);
        ConfigureDigitsField(inputPhoneField, inputPhoneText, PhoneFieldLimit, RequestPhoneLinkCode);
        ConfigureDigitsField(linkPhoneOtpField, linkPhoneOtpText, CodeFieldLimit, ConfirmPhoneLink);
        ClosePhoneLinkPanels();
    }

    private static void ConfigureDigitsField(InputField? field, UiText? label, int limit, Action submit)
    {
        if (!IsAlive(field)) return;
        field!.CharacterLimit = limit;
        field.ContentType = InputContentType.Digits;
        if (IsAlive(label)) field.TextComponent = label;
        field.OnSubmit.AddListener(_ => submit());
    }

    /// <summary>
    /// The field's text (else the label's, else empty) without its invisible format characters
    /// (direction and joining marks a paste may bring), trimmed, with Persian and Arabic-Indic
    /// digits as ASCII.
    /// </summary>
    public static string ReadInput(InputField? field, UiText? label)
    {
        // The label is read only when there is no live field; an empty field does not fall back to
        // it.
        var text = IsAlive(field) ? field!.Text : IsAlive(label) ? label!.Text : "";
        var kept = new StringBuilder(text.Length);
        foreach (char c in text ?? "")
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) continue;
            // A character that is no digit is kept as it stands. For example, a left-to-right mark
            // followed by "۰۹۱۲" gives "0912", while "+۹۸" gives "+98".
            kept.Append(InputField.AsciiDigit(c) ?? c);
        }
        // Trimming comes after the marks are removed, because a mark is not white space and would
        // shield a blank beside it: a blank, a mark and "0912" would otherwise keep the mark's
        // neighbours.
        return kept.ToString().Trim();
    }

    // ---- Link state ----

    public void RefreshConnectionVisuals()
    {
        bool signedIn = SignedIn;
        bool telegram = signedIn && _linkStatusKnown && _telegramLinked;
        bool phone = signedIn && _linkStatusKnown && _phoneLinked;
        ShowBadge(telegramLinkBadge, telegram);
        ShowBadge(phoneLinkBadge, phone);
        // A link button works only while signed in, with no request of its kind running and no
        // known link. An unknown status leaves it enabled.
        if (IsAlive(telegramLinkButton)) telegramLinkButton!.Interactable = signedIn && !_telegramLinkInFlight && !telegram;
        if (IsAlive(phoneLinkButton)) phoneLinkButton!.Interactable = signedIn && !_phoneLinkInFlight && !phone;
    }

    private void ShowBadge(Image? badge, bool linked)
    {
        var sprite = linked ? linkedBadgeSprite : unlinkedBadgeSprite;
        // With no sprite set for the state, the badge keeps the picture it has.
        if (IsAlive(badge) && sprite is not null) badge!.Sprite = sprite;
    }

    public void SetConnectionControlsVisible(bool visible)
    {
        SetActive(telegramLinkPanel, visible);
        SetActive(phoneLinkPanel, visible);
    }

    public void ClosePhoneLinkPanels()
    {
        SetActive(inputPhonePanel, false);
        SetActive(linkPhoneEnterOtpPanel, false);
        SetActive(ProfileLoginPanel, false);
    }

    // ---- Phone ----

    private BackendApi? RequirePhoneLinkApi()
    {
        var api = BackendApi.Instance;
        if (!IsAlive(api)) Log.Warning(NoClientPhoneWarning);
        if (!IsAlive(api) || !SignedIn)
        {
            ToastSystem.Show(phoneLinkFailedToast, ToastTone.Error);
            return null;
        }
        return api;
    }

    public void OpenPhoneLinkEntry()
    {
        if (_phoneLinked) return;
        SetActive(inputPhonePanel, true);
        SetActive(linkPhoneEnterOtpPanel, false);
        if (!IsAlive(inputPhoneField)) return;
        inputPhoneField!.Text = "";
        inputPhoneField.ActivateInputField();
    }

    /// <summary>
    /// The flag is set before the visuals are refreshed, because the refresh reads it to decide
    /// whether the phone link button is enabled.
    /// </summary>
    private void SetPhoneLinkBusy(bool busy)
    {
        _phoneLinkInFlight = busy;
        if (IsAlive(linkPhoneRequestOtpButton)) linkPhoneRequestOtpButton!.Interactable = !busy;
        if (IsAlive(linkPhoneVerifyOtpButton)) linkPhoneVerifyOtpButton!.Interactable = !busy;
        RefreshConnectionVisuals();
    }

    public void RequestPhoneLinkCode()
    {
        // Disabled buttons do not stop a submit from the input field, so the flag is checked here
        // as well.
        if (_phoneLinkInFlight) return;
        if (RequirePhoneLinkApi() is not { } api) return;
        var number = ReadInput(inputPhoneField, inputPhoneText);
        if (!ToastSystem.RequireFilled(number, phoneLinkMissingNumberToast)) return;
        _pendingLinkPhone = number;
        SetPhoneLinkBusy(true);
        api.RequestPhoneLinkCode(number, _ =>
        {
            if (_destroyed) return;
            SetPhoneLinkBusy(false);
            ToastSystem.Show(phoneLinkOtpSentToast, ToastTone.Success);
            if (IsAlive(linkPhoneOtpField)) linkPhoneOtpField!.Text = "";
            // The panel is shown before its field is activated, so that the field can take the
            // focus.
            SetActive(linkPhoneEnterOtpPanel, true);
            SetActive(inputPhonePanel, false);
            if (IsAlive(linkPhoneOtpField)) linkPhoneOtpField!.ActivateInputField();
        }, error =>
        {
            if (_destroyed) return;
            // The number panel stays open with its text, so the player can try again at once.
            SetPhoneLinkBusy(false);
            ReportPhoneLinkError(error);
        });
    }

    public void ConfirmPhoneLink()
    {
        if (_phoneLinkInFlight) return;
        if (RequirePhoneLinkApi() is not { } api) return;
        var code = ReadInput(linkPhoneOtpField, linkPhoneOtpText);
        if (!ToastSystem.RequireFilled(code, phoneLinkMissingOtpToast)) return;
        SetPhoneLinkBusy(true);
        api.ConfirmPhoneLink(_pendingLinkPhone, code, _ =>
        {
            if (_destroyed) return;
            _pendingLinkPhone = "";
            _linkStatusKnown = true;
            // Marked as linked before the busy state ends, so the refresh inside SetPhoneLinkBusy
            // shows the linked badge and keeps the link button disabled.
            _phoneLinked = true;
            SetPhoneLinkBusy(false);
            ToastSystem.Show(phoneLinkedToast, ToastTone.Success);
            ClosePhoneLinkPanels();
            Refresh();
        }, error =>
        {
            if (_destroyed) return;
            SetPhoneLinkBusy(false);
            ReportPhoneLinkError(error);
        });
    }

    /// <summary>The toast and tone for a failed phone link, first match wins.</summary>
    public (string Message, ToastTone Tone) ResolvePhoneLinkError(BackendError? error)
    {
        if (error is null) return (phoneLinkFailedToast, ToastTone.Error);
        // Tested first, so status 401 reads as a wrong code whatever error code comes with it.
        if (UiLogin.IsWrongCode(error)) return (phoneLinkInvalidOtpToast, ToastTone.Error);
        // The status outranks the codes below: a 429 that also carried PhoneTaken would show the
        // throttled toast.
        if (error.StatusCode == 429) return (phoneLinkThrottledToast, ToastTone.Warning);
        if (error.Code == ErrorCodes.PhoneTaken) return (phoneLinkInUseToast, ToastTone.Error);
        if (error.Code == ErrorCodes.PhoneAlreadyLinked) return (phoneAlreadyLinkedToast, ToastTone.Warning);
        return (phoneLinkFailedToast, ToastTone.Error);
    }

    private void ReportPhoneLinkError(BackendError? error)
    {
        Log.Warning("Phone link failed: " + (error?.ToString() ?? "no answer"));
        var (message, tone) = ResolvePhoneLinkError(error);
        ToastSystem.Show(message, tone);
    }

    // ---- Messenger ----

    public void StartTelegramLink()
    {
        if (_telegramLinkInFlight || _telegramLinked) return;
        var api = BackendApi.Instance;
        if (!IsAlive(api))
        {
            Log.Warning(NoClientTelegramWarning);
            ToastSystem.Show(telegramLinkFailedToast, ToastTone.Error);
            return;
        }
        if (!SignedIn)
        {
            ToastSystem.Show(telegramLinkFailedToast, ToastTone.Error);
            return;
        }
        _telegramLinkInFlight = true;
        RefreshConnectionVisuals();
        // The first callback only opens the bot address and leaves the request in flight. The flag
        // is cleared by the success or error callback, or by CancelTelegramLink.
        api!.LinkTelegram(challenge =>
        {
            if (_destroyed) return;
            ToastSystem.Show(telegramOpeningToast, ToastTone.Info);
            ServerLinks.TryOpen(challenge.BotUrl);
        }, () =>
        {
            if (_destroyed) return;
            _telegramLinkInFlight = false;
            RefreshConnectionVisuals();
            _linkStatusKnown = true;
            _telegramLinked = true;
            ToastSystem.Show(telegramLinkedToast, ToastTone.Success);
            Refresh();
        }, error =>
        {
            if (_destroyed) return;
            _telegramLinkInFlight = false;
            RefreshConnectionVisuals();
            Log.Warning("Telegram link failed: " + error);
            // Only TelegramInUse has its own message; any other error, or none, gives the general
            // one.
            ToastSystem.Show(error?.Code == ErrorCodes.TelegramInUse ? telegramAlreadyInUseToast : telegramLinkFailedToast, ToastTone.Error);
        });
    }

    public void CancelTelegramLink()
    {
        if (!_telegramLinkInFlight) return;
        var api = BackendApi.Instance;
        if (IsAlive(api)) api!.CancelTelegramLink();
        // Cleared even when the client is gone, so that the link button does not stay disabled.
        _telegramLinkInFlight = false;
        RefreshConnectionVisuals();
    }
}
