using Brinehold.Backend;
using Brinehold.Gameplay;
using Brinehold.UI;

/// <summary>
/// The sign-in overlay of the menu: a choice box (phone, messenger bot, stay a guest), a phone box
/// that asks the game server for a one-time code and a code box that checks it. Each request runs
/// once at a time (its busy mark disables the buttons that would start another) and ends in one
/// toast. The tokens a sign-in brings are stored by the game-server client before its answer
/// arrives here; this screen only reports the outcome. Nothing it logs carries the number, the
/// code or a token.
/// </summary>
public sealed class UiLogin : Behaviour
{
    public const string PhoneCodeInterruptionMessage = "ممکن است بهدلیل اختلالات کد نرسد. اگر کد نرسید، با بله وارد شوید.";
    public const string NoClientWarning = "UiLogin: no BackendApi instance; add one to a bootstrap object.";
    /// <summary>The game server's code for a wrong or unknown one-time code.</summary>
    public const string WrongCodeCode = "OTP_INVALID";

    public GameObject? login_object;
    public ChooseAuthPanelData chooseAuthPanelData = new();
    public PhoneInputPanelData phoneInputPanelData = new();
    public EnterOTPPanelDate enterOTPPanelDate = new();

    public string botOpeningMessage = "در حال باز کردن بله...";
    public string botSuccessMessage = "ورود انجام شد";
    public string botFailedMessage = "ورود با بله ناموفق بود";
    public string missingFieldsMessage = "شماره موبایل را وارد کنید";
    public string missingOtpMessage = "کد تایید را وارد کنید";
    public string otpSentMessage = "کد تایید پیامک شد";
    public string codeThrottledMessage = "کد ارسال شد. کمی بعد دوباره تلاش کنید";
    public string invalidOtpMessage = "کد وارد شده نادرست است";
    public string phoneFailedMessage = "ورود ناموفق بود";
    public string loginSuccessMessage = "ورود انجام شد";
    /// <summary>Shown at once when no game server is set (offline play), instead of a request that cannot go out.</summary>
    public string serviceUnavailableMessage = "ورود فعلا در دسترس نیست";

    public bool botLoginInProgress;
    public bool phoneRequestInProgress;
    public string pendingPhone = "";

    private bool _destroyed;

    /// <summary>True while the overlay's root exists and is shown.</summary>
    public bool IsOpen => IsAlive(login_object) && login_object!.ActiveInHierarchy;

    /// <summary>Whether any sign-in overlay of the scene is open (the menu's back key and promotions wait for it).</summary>
    public static bool AnyOpen()
    {
        foreach (var login in FindObjectsByType<UiLogin>(includeInactive: true))
            if (login.IsOpen) return true;
        return false;
    }

    protected override void Start()
    {
        Listen(chooseAuthPanelData.skip_login, Skip);
        Listen(chooseAuthPanelData.login_with_phone, ChoosePhone);
        Listen(chooseAuthPanelData.login_with_bot, LoginWithBot);
        Listen(phoneInputPanelData.back, ShowChooseAuthPanel);
        Listen(phoneInputPanelData.enter, SubmitPhoneNumber);
        Listen(enterOTPPanelDate.back, ShowPhoneInputPanel);
        Listen(enterOTPPanelDate.enter, SubmitOtp);
        if (IsAlive(phoneInputPanelData.phone_number)) phoneInputPanelData.phone_number!.OnSubmit.AddListener(_ => SubmitPhoneNumber());
        if (IsAlive(enterOTPPanelDate.otp)) enterOTPPanelDate.otp!.OnSubmit.AddListener(_ => SubmitOtp());
    }

    protected override void OnDisable() => CancelBotLogin();

    protected override void OnDestroy()
    {
        _destroyed = true;
        CancelBotLogin();
        Unlisten(chooseAuthPanelData.login_with_phone);
        Unlisten(chooseAuthPanelData.login_with_bot);
        Unlisten(phoneInputPanelData.back);
        Unlisten(phoneInputPanelData.enter);
        Unlisten(enterOTPPanelDate.back);
        Unlisten(enterOTPPanelDate.enter);
    }

    private static void Listen(Button? button, Action action)
    {
        if (IsAlive(button)) button!.OnClick.AddListener(action);
    }

    private static void Unlisten(Button? button)
    {
        if (IsAlive(button)) button!.OnClick.RemoveAllListeners();
    }

    // ---- Boxes ----

    /// <summary>Shows the overlay on its choice box.</summary>
    public void Open()
    {
        if (IsAlive(login_object)) login_object!.SetActive(true);
        ShowChooseAuthPanel();
    }

    public void Hide()
    {
        if (IsAlive(login_object)) login_object!.SetActive(false);
    }

    public void ShowChooseAuthPanel() => ShowBox(chooseAuthPanelData.choose_auth_panel);

    public void ShowPhoneInputPanel()
    {
        ShowBox(phoneInputPanelData.phone_input_panel);
        Focus(phoneInputPanelData.phone_number);
    }

    public void ShowOtpPanel()
    {
        if (IsAlive(enterOTPPanelDate.otp)) enterOTPPanelDate.otp!.Text = "";
        ShowBox(enterOTPPanelDate.enter_otp_panel);
        Focus(enterOTPPanelDate.otp);
    }

    private void ShowBox(GameObject? shown)
    {
        foreach (var box in new[] { chooseAuthPanelData.choose_auth_panel, phoneInputPanelData.phone_input_panel, enterOTPPanelDate.enter_otp_panel })
            if (IsAlive(box)) box!.SetActive(box == shown);
    }

    private static void Focus(InputField? field)
    {
        if (IsAlive(field) && field!.GameObject.ActiveInHierarchy) field.ActivateInputField();
    }

    private void Skip()
    {
        CancelBotLogin();
        Hide();
    }

    private void ChoosePhone()
    {
        ShowPhoneInputPanel();
        ToastSystem.Show(PhoneCodeInterruptionMessage, ToastTone.Warning);
    }

    // ---- Busy marks ----

    public void SetPhoneBusy(bool busy)
    {
        phoneRequestInProgress = busy;
        foreach (var button in new[] { phoneInputPanelData.enter, phoneInputPanelData.back, enterOTPPanelDate.enter, enterOTPPanelDate.back })
            if (IsAlive(button)) button!.Interactable = !busy;
    }

    public void SetBotLoginBusy(bool busy)
    {
        botLoginInProgress = busy;
        foreach (var button in new[] { chooseAuthPanelData.login_with_bot, chooseAuthPanelData.login_with_phone })
            if (IsAlive(button)) button!.Interactable = !busy;
    }

    // ---- Phone ----

    /// <summary>The client to send through, or null after the failure was reported (no client, or no server set).</summary>
    private BackendApi? RequireClient(string failedMessage)
    {
        var api = BackendApi.Instance;
        if (!IsAlive(api))
        {
            Log.Warning(NoClientWarning);
            ToastSystem.Show(failedMessage, ToastTone.Error);
            return null;
        }
        if (!api!.IsAvailable)
        {
            ToastSystem.Show(serviceUnavailableMessage, ToastTone.Error);
            return null;
        }
        return api;
    }

    public void SubmitPhoneNumber()
    {
        if (phoneRequestInProgress) return;
        if (RequireClient(phoneFailedMessage) is not { } api) return;
        var number = FieldText(phoneInputPanelData.phone_number);
        if (!ToastSystem.RequireFilled(number, missingFieldsMessage)) return;
        pendingPhone = number;
        SetPhoneBusy(true);
        api.RequestSignInCode(number, _ =>
        {
            if (_destroyed) return;
            SetPhoneBusy(false);
            ToastSystem.Show(otpSentMessage, ToastTone.Success);
            ShowOtpPanel();
        }, error =>
        {
            if (_destroyed) return;
            SetPhoneBusy(false);
            if (error is { StatusCode: 429 }) ToastSystem.Show(codeThrottledMessage, ToastTone.Warning);
            else ReportPhoneError(error);
        });
    }

    public void SubmitOtp()
    {
        if (phoneRequestInProgress) return;
        if (RequireClient(phoneFailedMessage) is not { } api) return;
        var code = FieldText(enterOTPPanelDate.otp);
        if (!ToastSystem.RequireFilled(code, missingOtpMessage)) return;
        SetPhoneBusy(true);
        api.VerifySignInCode(pendingPhone, code, _ =>
        {
            if (_destroyed) return;
            SetPhoneBusy(false);
            // A success that left no session behind is no sign-in.
            if (!BackendSession.IsLoggedIn)
            {
                ReportPhoneError(BackendErrors.NoTokens());
                return;
            }
            ToastSystem.Show(loginSuccessMessage, ToastTone.Success);
            GameTelemetry.Design("Login:Completed:Phone");
            Hide();
        }, error =>
        {
            if (_destroyed) return;
            SetPhoneBusy(false);
            if (IsWrongCode(error)) ToastSystem.Show(invalidOtpMessage, ToastTone.Error);
            else ReportPhoneError(error);
        });
    }

    /// <summary>
    /// A rejected code: status 401, or the game server's "OTP_INVALID" (it answers a wrong code with
    /// 400, so that a signed-in call's 401 stays the sign of a stale token).
    /// </summary>
    public static bool IsWrongCode(BackendError? error) =>
        error is not null && (error.StatusCode == 401 || error.Code == WrongCodeCode);

    private void ReportPhoneError(BackendError? error)
    {
        Log.Warning("Phone sign-in failed: " + (error?.ToString() ?? "no answer"));
        ToastSystem.Show(phoneFailedMessage, ToastTone.Error);
    }

    private static string FieldText(InputField? field) => IsAlive(field) ? field!.Text.Trim() : "";

    // ---- Messenger ----

    public void LoginWithBot()
    {
        if (botLoginInProgress) return;
        if (RequireClient(botFailedMessage) is not { } api) return;
        SetBotLoginBusy(true);
        api.LoginWithTelegram(challenge =>
        {
            if (_destroyed) return;
            ToastSystem.Show(botOpeningMessage, ToastTone.Info);
            ServerLinks.TryOpen(challenge.BotUrl);
        }, _ =>
        {
            if (_destroyed) return;
            SetBotLoginBusy(false);
            if (!BackendSession.IsLoggedIn)
            {
                Log.Warning("Telegram login failed: " + BackendErrors.NoTokens());
                ToastSystem.Show(botFailedMessage, ToastTone.Error);
                return;
            }
            ToastSystem.Show(botSuccessMessage, ToastTone.Success);
            GameTelemetry.Design("Login:Completed:Telegram");
            Hide();
        }, error =>
        {
            if (_destroyed) return;
            SetBotLoginBusy(false);
            Log.Warning("Telegram login failed: " + error);
            ToastSystem.Show(botFailedMessage, ToastTone.Error);
        });
    }

    public void CancelBotLogin()
    {
        if (!botLoginInProgress) return;
        var api = BackendApi.Instance;
        if (IsAlive(api)) api!.CancelTelegramLogin();
        SetBotLoginBusy(false);
    }
}
