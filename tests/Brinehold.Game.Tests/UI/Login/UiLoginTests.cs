/*
 * Runs the sign-in overlay against a fake transport and checks what a player and the server would
 * see: the toast, the visible panel, the requests sent and the BackendSession state. xUnit creates
 * the class anew for each test case, so each gets its own fixture and an overlay wired by Build. A
 * test sets Transport.Handler first, then opens the overlay, clicks or submits, and steps the
 * engine, because answers reach the overlay only while frames run. Expected toasts are compared as
 * message and tone together.
 */
using System.Text;
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Backend;
using Brinehold.Gameplay;
using Brinehold.Protocol;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Login;

public sealed class UiLoginTests : IDisposable
{
    /// <summary>
    /// Owns the engine, the transport, the toast banner and the log capture; Dispose releases them
    /// after each test case.
    /// </summary>
    private readonly OnlineUiFixture _f;
    private readonly UiLogin _login;

    public UiLoginTests() : this(withServer: true) { }

    /// <summary>
    /// The fixture is made before Build, so the manager and the toast banner already exist when the
    /// overlay's objects are created.
    /// </summary>
    private UiLoginTests(bool withServer)
    {
        _f = new OnlineUiFixture(withServer);
        _login = Build();
    }

    public void Dispose() => _f.Dispose();

    private static UiLogin Build()
    {
        // The root stays inactive while the panels are attached, so code that waits for activation
        // does not meet half-filled panel data. It is also login_object, the object the overlay
        // shows and hides.
        var root = OnlineUiFixture.Box("LoginOverlay");
        root.SetActive(false);
        var login = root.AddComponent<UiLogin>();
        login.login_object = root;
        login.chooseAuthPanelData = new ChooseAuthPanelData
        {
            choose_auth_panel = Child(root, "Choose"), login_with_phone = OnlineUiFixture.Button(), login_with_bot = OnlineUiFixture.Button(),
            skip_login = OnlineUiFixture.Button(),
        };
        login.phoneInputPanelData = new PhoneInputPanelData
        {
            phone_input_panel = Child(root, "Phone"), enter = OnlineUiFixture.Button(), back = OnlineUiFixture.Button(), phone_number = DigitsField(20),
        };
        login.enterOTPPanelDate = new EnterOTPPanelDate
        {
            enter_otp_panel = Child(root, "Otp"), enter = OnlineUiFixture.Button(), back = OnlineUiFixture.Button(), otp = DigitsField(8),
        };
        return login;
    }

    /// <summary>
    /// Parents the panel under the overlay root, so hiding the root hides the panel too. The
    /// buttons and fields made in Build have no parent and are reached through the panel data
    /// instead.
    /// </summary>
    private static GameObject Child(GameObject root, string name)
    {
        var go = OnlineUiFixture.Box(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Gives the box the digits content type and a length limit: 20 for the phone number, 8 for the
    /// code. The tests assign Text from code instead of typing.
    /// </summary>
    private static InputField DigitsField(int limit)
    {
        var field = OnlineUiFixture.Field();
        field.ContentType = InputContentType.Digits;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Takes the overlay from closed to the phone box with a number filled in, but submits nothing.
    /// The default is 09121234567 written in Persian digits, so a request body with ASCII digits
    /// proves the conversion.
    /// </summary>
    private void OpenOnPhoneBox(string number = "۰۹۱۲۱۲۳۴۵۶۷")
    {
        _login.Open();
        // Runs one frame after Open, before the first click, so the overlay has had an update.
        _f.Engine.Step();
        _login.chooseAuthPanelData.login_with_phone!.OnClick.Invoke();
        _login.phoneInputPanelData.phone_number!.Text = number;
    }

    private static string Body(BackendRequest r) => Encoding.UTF8.GetString(r.Body);

    [Fact]
    public void PhoneSignInSendsAsciiDigitsOnceAndEndsSignedInWithTheOverlayHidden()
    {
        // Each request gets its own exchange that stays unanswered until the test completes it.
        // Requests arrive in order, so held[0] is the code request and held[1] the code check; an
        // extra request would shift these indexes.
        var held = new List<FakeExchange>();
        _f.Transport.Handler = _ =>
        {
            held.Add(FakeExchange.Held());
            return held[^1];
        };
        OpenOnPhoneBox();
        // Opening the phone box already shows the interruption warning, before anything is
        // submitted.
        Assert.Equal((UiLogin.PhoneCodeInterruptionMessage, ToastTone.Warning), _f.Toast);
        // A double tap sends one request; the busy mark disables enter and back meanwhile.
        _login.phoneInputPanelData.enter!.OnClick.Invoke();
        // The click event is raised directly here, so the second tap tests that the overlay itself
        // ignores a repeat while the first request is pending.
        _login.phoneInputPanelData.enter.OnClick.Invoke();
        Assert.False(_login.phoneInputPanelData.enter.Interactable);
        Assert.False(_login.enterOTPPanelDate.back!.Interactable);
        _f.Settle();
        Assert.Single(_f.Transport.To(ApiRoutes.OtpRequest));
        // The whole JSON body is compared, so a Persian digit, an extra field or a changed name
        // would fail here.
        Assert.Equal("{\"phone\":\"09121234567\"}", Body(_f.Transport.To(ApiRoutes.OtpRequest).Single()));
        // Only now does the server answer. Everything checked above therefore describes the
        // waiting state.
        held[0].Complete(200, WireJson.Serialize(new OtpRequestResultDto { Sent = true }));
        _f.Settle();
        Assert.Equal(("کد تایید پیامک شد", ToastTone.Success), _f.Toast);
        Assert.True(_login.enterOTPPanelDate.enter_otp_panel!.ActiveSelf);
        Assert.False(_login.phoneInputPanelData.phone_input_panel!.ActiveSelf);
        // The busy mark has to be lifted after the answer, or a player who returns to the phone
        // box could not submit again.
        Assert.True(_login.phoneInputPanelData.enter.Interactable);

        // The code step repeats the pattern: Persian digits in, two taps, one request. The phone
        // number is not entered again, yet the body must carry it along with the code.
        _login.enterOTPPanelDate.otp!.Text = "۱۲۳۴۵۶";
        _login.enterOTPPanelDate.enter!.OnClick.Invoke();
        _login.enterOTPPanelDate.enter.OnClick.Invoke();
        _f.Settle();
        Assert.Single(_f.Transport.To(ApiRoutes.OtpVerify));
        held[1].Complete(200, WireJson.Serialize(new TokenPairDto { AccessToken = "a", RefreshToken = "r", PlayerId = "p-9" }));
        _f.Settle();
        Assert.Equal("{\"phone\":\"09121234567\",\"code\":\"123456\"}", Body(_f.Transport.To(ApiRoutes.OtpVerify).Single()));
        Assert.Equal(("ورود انجام شد", ToastTone.Success), _f.Toast);
        Assert.True(BackendSession.IsLoggedIn);
        Assert.False(_login.IsOpen);
        // Personal data must stay out of the log: neither the start of the number nor the code may
        // appear in any captured line, at any level.
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.Contains("0912") || l.Message.Contains("123456"));
    }

    /// <summary>
    /// Each case answers the code request with an error envelope. The player stays on the phone box
    /// with the button enabled, so another try needs no reopening.
    /// </summary>
    [Theory]
    // Status 429 on the code request keeps the phone box; any other failure is the general one.
    [InlineData(429, "RATE_LIMITED", "کد ارسال شد. کمی بعد دوباره تلاش کنید", ToastTone.Warning)]
    [InlineData(400, "INVALID_PHONE", "ورود ناموفق بود", ToastTone.Error)]
    [InlineData(500, "", "ورود ناموفق بود", ToastTone.Error)]
    public void CodeRequestFailuresKeepThePhoneBox(int status, string code, string message, ToastTone tone)
    {
        _f.Transport.Handler = _ => FakeExchange.ErrorEnvelope(status, code, "refused");
        OpenOnPhoneBox();
        _login.SubmitPhoneNumber();
        _f.Settle();
        Assert.Equal((message, tone), _f.Toast);
        Assert.True(_login.phoneInputPanelData.phone_input_panel!.ActiveSelf);
        // The flag must be cleared on failure as well as on success; left set, it would make the
        // next submit look like a repeat.
        Assert.False(_login.phoneRequestInProgress);
        Assert.True(_login.phoneInputPanelData.enter!.Interactable);
    }

    /// <summary>
    /// A status of 400 alone does not decide the message: with OTP_INVALID it reads as a wrong
    /// code, with OTP_EXPIRED as a general failure. A 401 means a wrong code even with an empty
    /// error code.
    /// </summary>
    [Theory]
    // A wrong code: 401, or the server's 400 "OTP_INVALID"; the code box keeps the code as typed.
    [InlineData(401, "", "کد وارد شده نادرست است")]
    [InlineData(400, "OTP_INVALID", "کد وارد شده نادرست است")]
    [InlineData(400, "OTP_EXPIRED", "ورود ناموفق بود")]
    public void ARejectedCodeKeepsTheCodeBoxAndTheTypedCode(int status, string code, string message)
    {
        // Answers by path: the code request succeeds so that the test can reach the code box, and
        // whatever follows is refused.
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.OtpRequest
            ? FakeExchange.Json(new OtpRequestResultDto { Sent = true })
            : FakeExchange.ErrorEnvelope(status, code, "no");
        OpenOnPhoneBox();
        _login.SubmitPhoneNumber();
        _f.Settle();
        _login.enterOTPPanelDate.otp!.Text = "4444";
        _login.SubmitOtp();
        _f.Settle();
        Assert.Equal((message, ToastTone.Error), _f.Toast);
        Assert.True(_login.enterOTPPanelDate.enter_otp_panel!.ActiveSelf);
        Assert.Equal("4444", _login.enterOTPPanelDate.otp.Text);
        Assert.False(BackendSession.IsLoggedIn);
    }

    /// <summary>
    /// A 200 answer is not enough to sign in. The body "{}" parses but holds no tokens, so the
    /// overlay must stay open and show the general failure.
    /// </summary>
    [Fact]
    public void ASuccessWithoutTokensIsReportedAsAFailure()
    {
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.OtpRequest
            ? FakeExchange.Json(new OtpRequestResultDto { Sent = true })
            : FakeExchange.Answer(200, "{}");
        OpenOnPhoneBox();
        _login.SubmitPhoneNumber();
        _f.Settle();
        _login.enterOTPPanelDate.otp!.Text = "1";
        _login.SubmitOtp();
        _f.Settle();
        Assert.Equal(("ورود ناموفق بود", ToastTone.Error), _f.Toast);
        Assert.True(_login.IsOpen);
    }

    /// <summary>
    /// A number of spaces counts as empty. The check happens before any request, which the empty
    /// request list proves.
    /// </summary>
    [Theory]
    [InlineData("", "شماره موبایل را وارد کنید")]
    [InlineData("   ", "شماره موبایل را وارد کنید")]
    public void AnEmptyNumberWarnsAndSendsNothing(string number, string message)
    {
        OpenOnPhoneBox(number);
        _login.SubmitPhoneNumber();
        _f.Settle();
        Assert.Equal((message, ToastTone.Warning), _f.Toast);
        Assert.Empty(_f.Transport.Requests);
        // The code box is still empty too, and submitting it gives its own warning instead of the
        // one for the number.
        _login.SubmitOtp();
        Assert.Equal(("کد تایید را وارد کنید", ToastTone.Warning), _f.Toast);
    }

    [Fact]
    public void MessengerSignInOpensOnlyAnAllowedBotLinkAndSkipStopsTheWaiting()
    {
        var opened = new List<string>();
        // The opener is a static setting shared with other tests, so it is replaced here and set
        // back to null at the end.
        PlatformServices.UrlOpener = new RecordingOpener(opened);
        // The confirm route keeps answering "pending", so the waiting would go on until the 60
        // second expiry unless the player skips.
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest
            ? FakeExchange.Json(new TelegramChallengeResultDto { ChallengeToken = "ch", BotUrl = "https://bot.example/start?c=ch", ExpiresInSeconds = 60 })
            : FakeExchange.Json(new TelegramAuthResultDto { Status = "pending" });
        _login.Open();
        _f.Engine.Step();
        _login.chooseAuthPanelData.login_with_bot!.OnClick.Invoke();
        _login.chooseAuthPanelData.login_with_bot.OnClick.Invoke();
        // While the messenger sign-in waits, the phone button is disabled, so two sign-ins cannot
        // run side by side.
        Assert.False(_login.chooseAuthPanelData.login_with_phone!.Interactable);
        _f.Settle();
        Assert.Single(_f.Transport.To(ApiRoutes.TelegramRequest));
        Assert.Equal(["https://bot.example/start?c=ch"], opened);
        Assert.Equal(("در حال باز کردن بله...", ToastTone.Info), _f.Toast);

        _login.chooseAuthPanelData.skip_login!.OnClick.Invoke();
        Assert.False(_login.IsOpen);
        Assert.False(_login.botLoginInProgress);
        // The count is taken right after skipping. Six more seconds, well inside the 60 second
        // expiry, must add no further confirm request.
        int polls = _f.Transport.To(ApiRoutes.TelegramConfirm).Count();
        _f.Engine.StepSeconds(6f);
        Assert.Equal(polls, _f.Transport.To(ApiRoutes.TelegramConfirm).Count());
        PlatformServices.UrlOpener = null;
    }

    /// <summary>
    /// The link has a javascript scheme and is refused with a logged warning, yet the sign-in still
    /// completes: polling does not depend on the link having been opened.
    /// </summary>
    [Fact]
    public void MessengerSignInCompletesWithTheStoredTokens()
    {
        // Polling every half second lets the 1.5 seconds stepped below cover the challenge and at
        // least one confirm answer.
        _f.Api.telegramPollSeconds = 0.5f;
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest
            ? FakeExchange.Json(new TelegramChallengeResultDto { ChallengeToken = "ch", BotUrl = "javascript:alert(1)", ExpiresInSeconds = 60 })
            : FakeExchange.Json(new TelegramAuthResultDto { Status = "completed", AccessToken = "a", RefreshToken = "r", PlayerId = "p" });
        _login.Open();
        _f.Engine.Step();
        _login.LoginWithBot();
        _f.Engine.StepSeconds(1.5f);
        Assert.Equal(("ورود انجام شد", ToastTone.Success), _f.Toast);
        Assert.True(BackendSession.IsLoggedIn);
        Assert.False(_login.IsOpen);
        Assert.Contains(_f.Log.Warnings, w => w.StartsWith("[ServerLinks] Refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The error is checked straight after the submit, without stepping the engine, since with no
    /// server address there is nothing to wait for.
    /// </summary>
    [Fact]
    public void WithoutAServerTheButtonsSayTheServiceIsUnavailableAtOnce()
    {
        using var offline = new OfflineCase();
        offline.Login.Open();
        offline.Fixture.Engine.Step();
        offline.Login.phoneInputPanelData.phone_number!.Text = "09121234567";
        offline.Login.SubmitPhoneNumber();
        Assert.Equal(("ورود فعلا در دسترس نیست", ToastTone.Error), offline.Fixture.Toast);
        offline.Login.LoginWithBot();
        Assert.False(offline.Login.botLoginInProgress);
        Assert.Empty(offline.Fixture.Transport.Requests);
    }

    /// <summary>
    /// Field initialisers run in the order written, so the offline fixture exists before Build
    /// makes the overlay. The using declaration in the test disposes it before the class disposes
    /// its own fixture.
    /// </summary>
    private sealed class OfflineCase : IDisposable
    {
        public readonly OnlineUiFixture Fixture = new(withServer: false);
        public readonly UiLogin Login = Build();

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Notes each address and reports success, so the caller carries on as if the link had opened
    /// while no browser starts.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool TryOpen(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
