/*
 * Checks how the menu's profile display shows the save, changes the name and links a phone or a
 * messenger account, all against a scripted transport. The fixture owns the engine, transport,
 * manager, toast and log; the display is built by hand from loose UI objects. A typical test sets
 * `Transport.Handler` as the server's next answers, calls the display as a button would, runs the
 * engine with `Settle` or `StepSeconds`, then compares toast, widgets and recorded requests. The
 * signed-in player lives in the static `BackendSession`, which the display follows, so it has to
 * be cleared after each test.
 */
using System.Text;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Backend;
using Brinehold.Gameplay;
using Brinehold.Protocol;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Login;

/// <summary>
/// xUnit creates a new instance for each test case, every `InlineData` row included, so request
/// counts, toasts and the save start fresh each time.
/// </summary>
public sealed class MenuProfileDisplayTests : IDisposable
{
    private readonly OnlineUiFixture _f = new();
    /// <summary>
    /// Filled by the constructor body, which runs after the field initializers, so the fixture
    /// already exists when `Build` creates UI objects.
    /// </summary>
    private MenuProfileDisplay _display = null!;

    public MenuProfileDisplayTests() => _display = Build();

    /// <summary>
    /// The session is cleared first because the display reacts to that change, and it should do so
    /// while the fixture still stands.
    /// </summary>
    public void Dispose()
    {
        BackendSession.Clear();
        _f.Dispose();
    }

    private static UiText Label(string name) => UiFactory.CreateUiObject(name, null, typeof(UiText)).GetComponent<UiText>()!;

    /// <summary>
    /// Wires the fields a scene would normally fill in. The objects are created separately rather
    /// than in one panel tree, so the tests read `ActiveSelf` on each box.
    /// </summary>
    private static MenuProfileDisplay Build()
    {
        var go = OnlineUiFixture.Box("Profile");
        // Kept inactive until the last field is set. Activation makes the display catch up with
        // the session and touch its labels and buttons, so it must not happen while they are still
        // null.
        go.SetActive(false);
        var d = go.AddComponent<MenuProfileDisplay>();
        d.playerNameText = Label("Name");
        d.levelText = Label("Level");
        d.profilePanelRoot = OnlineUiFixture.Box("Panel");
        d.playerNameInput = OnlineUiFixture.Field("NameField");
        d.savePlayerNameButton = OnlineUiFixture.Button("Save");
        d.nameChangeButton = OnlineUiFixture.Button("ChangeName");
        d.nameChangePanelRoot = OnlineUiFixture.Box("NameBox");
        d.loginGroup = OnlineUiFixture.Box("LoginGroup");
        d.profileXpText = Label("Xp");
        d.profileXpFill = UiFactory.CreateUiObject("Fill", null, typeof(Image)).GetComponent<Image>();
        d.bestFireAccuracyText = Label("Accuracy");
        d.bestSurvivedTimeText = Label("Survived");
        d.bestDamageDealtText = Label("Damage");
        d.telegramLinkPanel = OnlineUiFixture.Box("TelegramPanel");
        d.phoneLinkPanel = OnlineUiFixture.Box("PhonePanel");
        d.telegramLinkButton = OnlineUiFixture.Button("Telegram");
        d.phoneLinkButton = OnlineUiFixture.Button("Phone");
        d.inputPhonePanel = OnlineUiFixture.Box("NumberBox");
        d.inputPhoneField = OnlineUiFixture.Field("PhoneField");
        d.linkPhoneRequestOtpButton = OnlineUiFixture.Button("RequestCode");
        d.linkPhoneEnterOtpPanel = OnlineUiFixture.Box("CodeBox");
        d.linkPhoneOtpField = OnlineUiFixture.Field("CodeField");
        d.linkPhoneVerifyOtpButton = OnlineUiFixture.Button("Verify");
        go.SetActive(true);
        return d;
    }

    private static string Body(BackendRequest r) => Encoding.UTF8.GetString(r.Body);

    /// <summary>
    /// The server's profile record. The default name is the one the unchanged-name test types again
    /// with other spacing, and an empty phone with `telegram` false means a known but unlinked
    /// account.
    /// </summary>
    private static FakeExchange Me(string id = "p-1", string name = "ناخدا یک", string phone = "", bool telegram = false) =>
        FakeExchange.Json(new PlayerDto { PlayerId = id, Name = name, Phone = phone, TelegramLinked = telegram });

    /// <summary>
    /// The handler is set before `SignIn` because signing in itself starts the profile fetch;
    /// `Settle` then lets the answer be adopted. On return the link state is known, and the handler
    /// keeps answering with profiles until the test replaces it.
    /// </summary>
    private void SignInAndSync(string phone = "", bool telegram = false)
    {
        _f.Transport.Handler = _ => Me(phone: phone, telegram: telegram);
        BackendTestEnvironment.SignIn();
        _f.Settle();
    }

    /// <summary>
    /// Fractions are dropped and negatives count as zero: 125.9 becomes 125, which is 2 minutes and
    /// 5 seconds. 3599.99 must stay 59:59 instead of rounding up to the hour, and minutes run on
    /// past 59 without an hours part, so 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "۰۲:۰۵")]
    [InlineData(-3f, "۰۰:۰۰")]
    [InlineData(3599.99f, "۵۹:۵۹")]
    [InlineData(6000f, "۱۰۰:۰۰")]
    public void SurvivedTimeIsWholeMinutesAndSecondsInPersianDigits(float seconds, string expected) =>
        Assert.Equal(expected, MenuProfileDisplay.FormatSurvivedTime(seconds));

    [Fact]
    public void RecordsAndTheMaximumLevelAreShownFromTheSave()
    {
        var save = _f.Manager.Save!;
        // Exact halves must not round up: 0.625 is 62.5 percent and shows as 62, and the damage of
        // 12.5 below shows as 12.
        save.BestFireAccuracy01 = 0.625f;
        save.BestSurvivedSeconds = 125.9f;
        save.BestDamageDealt = 12.5f;
        // The largest possible XP puts the player at the top level, where the text starts with MAX
        // and the bar is full rather than showing progress to a next level.
        save.PlayerXp = int.MaxValue;
        _display.Refresh();
        Assert.Equal("۶۲%", _display.bestFireAccuracyText!.Text);
        Assert.Equal("۰۲:۰۵", _display.bestSurvivedTimeText!.Text);
        Assert.Equal("۱۲", _display.bestDamageDealtText!.Text);
        Assert.StartsWith("MAX\nXP ", _display.profileXpText!.Text);
        Assert.Equal(1f, _display.profileXpFill!.FillAmount);
    }

    /// <summary>
    /// Tabs and line breaks count as whitespace too: in the second row the newline and the blank
    /// after it collapse into one blank. Empty input stays empty.
    /// </summary>
    [Theory]
    [InlineData("  ناخدا   دریا ", "ناخدا دریا")]
    [InlineData("a\tb\n c", "a b c")]
    [InlineData("", "")]
    public void NamesAreTrimmedWithOneBlankPerRunOfWhitespace(string raw, string expected) =>
        Assert.Equal(expected, MenuProfileDisplay.NormalizeName(raw));

    /// <summary>
    /// The 400 row with the cooldown code guards the order: if the status were looked at first, it
    /// would get the length message instead.
    /// </summary>
    [Theory]
    // First match wins: the cooldown code whatever the status, then unchanged, then any 400.
    [InlineData(409, "NAME_CHANGE_COOLDOWN", "هر ۲۴ ساعت یک بار میتوانید نام خود را تغییر دهید")]
    [InlineData(400, "NAME_CHANGE_COOLDOWN", "هر ۲۴ ساعت یک بار میتوانید نام خود را تغییر دهید")]
    [InlineData(400, "NAME_UNCHANGED", "این همان نام فعلی شماست")]
    [InlineData(400, "", "نام باید بین ۳ تا ۲۴ حرف باشد")]
    [InlineData(500, "", "تغییر نام انجام نشد")]
    public void NameErrorsMapInOrder(int status, string code, string expected) =>
        Assert.Equal(expected, _display.ResolveNameErrorMessage(new BackendError(status, code, "")));

    /// <summary>
    /// The typed text is normalized before it is compared with the current name, so extra blanks
    /// make it equal and the player gets an info toast.
    /// </summary>
    [Fact]
    public void ANameThatDiffersOnlyInSpacesSendsNothing()
    {
        SignInAndSync();
        _display.OpenNameChangePanel();
        _display.playerNameInput!.Text = "  ناخدا   یک ";
        // Counted after sign-in, whose own profile fetch is already in the list, so the later
        // comparison covers the save alone.
        int sent = _f.Transport.Requests.Count;
        _display.SaveNameFromInput();
        Assert.Equal(("این همان نام فعلی شماست", ToastTone.Info), _f.Toast);
        Assert.Equal(sent, _f.Transport.Requests.Count);
    }

    [Fact]
    public void ANameChangeGoesToTheServerOnceAndAdoptsItsAnswer()
    {
        SignInAndSync();
        // A held exchange leaves the first save unanswered, so the second call meets a request in
        // flight and must be dropped, with the button disabled meanwhile.
        var held = FakeExchange.Held();
        _f.Transport.Handler = _ => held;
        _display.OpenNameChangePanel();
        _display.playerNameInput!.Text = "ناخدای دریا";
        _display.SaveNameFromInput();
        _display.SaveNameFromInput();
        Assert.False(_display.savePlayerNameButton!.Interactable);
        Assert.Single(_f.Transport.To(ApiRoutes.PlayerName));
        // Only the completed answer changes the stored name and the header, enables the button and
        // closes the name box.
        held.Complete(200, WireJson.Serialize(new NameChangeResultDto { Name = "ناخدای دریا", Status = "changed" }));
        _f.Settle();
        Assert.Equal(("نام ذخیره شد", ToastTone.Success), _f.Toast);
        Assert.Equal("ناخدای دریا", _f.Manager.PlayerName);
        Assert.Equal("ناخدای دریا", _display.playerNameText!.Text);
        Assert.True(_display.savePlayerNameButton.Interactable);
        Assert.False(_display.nameChangePanelRoot!.ActiveSelf);

        // A refused change leaves the earlier name in place. The status here is 429, which shows
        // again that the cooldown message follows the code.
        _f.Transport.Handler = _ => FakeExchange.ErrorEnvelope(429, "NAME_CHANGE_COOLDOWN", "wait");
        _display.OpenNameChangePanel();
        _display.playerNameInput.Text = "ناخدا سه";
        _display.SaveNameFromInput();
        _f.Settle();
        Assert.Equal(("هر ۲۴ ساعت یک بار میتوانید نام خود را تغییر دهید", ToastTone.Error), _f.Toast);
        Assert.Equal("ناخدای دریا", _f.Manager.PlayerName);
    }

    /// <summary>
    /// Without a session the typed name goes straight to the manager and nothing is sent. The
    /// header still shows the guest label, since it depends on being signed in and not on the
    /// stored name.
    /// </summary>
    [Fact]
    public void SignedOutTheNameIsSetLocallyAndTheGuestIsShown()
    {
        _display.Refresh();
        Assert.Equal("مهمان", _display.playerNameText!.Text);
        _display.playerNameInput!.Text = "ناخدا محلی";
        _display.SaveNameFromInput();
        Assert.Equal("ناخدا محلی", _f.Manager.PlayerName);
        Assert.Empty(_f.Transport.Requests);
        Assert.Equal("مهمان", _display.playerNameText.Text);
    }

    [Fact]
    public void TheProfileFetchIsGatedAndStartsAgainForAnotherPlayer()
    {
        // The failing answer leaves the player unsynced, so a later `Refresh` has a reason to
        // fetch again, and only the time gate holds it back.
        _f.Transport.Handler = _ => FakeExchange.ErrorEnvelope(500, "", "down");
        BackendTestEnvironment.SignIn(player: "p-1");
        _f.Settle();
        Assert.Single(_f.Transport.To(ApiRoutes.PlayersMe));
        Assert.Contains(_f.Log.Warnings, w => w.StartsWith("Profile sync failed: ", StringComparison.Ordinal));
        // Two refreshes within 5 s of the failed try start nothing more; after the gate one more goes.
        _display.Refresh();
        _display.Refresh();
        Assert.Single(_f.Transport.To(ApiRoutes.PlayersMe));
        _f.Engine.StepSeconds(5.2f);
        _display.Refresh();
        _f.Settle();
        Assert.Equal(2, _f.Transport.To(ApiRoutes.PlayersMe).Count());

        // Another player opens the gate at once and the record is adopted with its link state.
        _f.Transport.Handler = _ => Me(id: "p-2", name: "ناخدا دو", phone: "09120000000", telegram: true);
        BackendTestEnvironment.SignIn(player: "p-2");
        _f.Settle();
        // The failed try, the retry after the gate and the fetch for p-2 make three.
        Assert.Equal(3, _f.Transport.To(ApiRoutes.PlayersMe).Count());
        Assert.Equal("p-2", _display.SyncedPlayerId);
        Assert.True(_display.PhoneLinked && _display.TelegramLinked);
        Assert.Equal("ناخدا دو", _f.Manager.PlayerName);
        // With p-2 synced, another refresh has nothing to fetch, so the count stays at three.
        _display.Refresh();
        _f.Settle();
        Assert.Equal(3, _f.Transport.To(ApiRoutes.PlayersMe).Count());

        // Signing out forgets the player and the link state.
        BackendSession.Clear();
        // No `Refresh` is called in between: the display must respond to the session change by
        // itself.
        Assert.Equal("", _display.SyncedPlayerId);
        Assert.False(_display.LinkStatusKnown);
        Assert.Equal("مهمان", _display.playerNameText!.Text);
    }

    [Fact]
    public void AnUnknownLinkStateShowsBothButtonsInteractable()
    {
        // The profile answer never arrives, so the link state stays unknown. The buttons remain
        // usable until the server says an account is linked, and only signing out disables them.
        _f.Transport.Handler = _ => FakeExchange.Held();
        BackendTestEnvironment.SignIn();
        _f.Settle();
        Assert.False(_display.LinkStatusKnown);
        Assert.True(_display.phoneLinkButton!.Interactable);
        Assert.True(_display.telegramLinkButton!.Interactable);
        BackendSession.Clear();
        Assert.False(_display.phoneLinkButton.Interactable);
        Assert.False(_display.telegramLinkButton.Interactable);
    }

    [Fact]
    public void APastedNumberIsReadWithoutItsDirectionMarksAndInAsciiDigits()
    {
        var label = Label("Shown");
        // Mixes invisible direction marks with Persian and Arabic-Indic digits. Marks and the
        // outer blank go and both digit sets become ASCII, while the plus sign and the inner
        // blanks stay.
        label.Text = "\u200F\u202A+۹۸ ۹۱۲ ٣٤٥\u202C\u200E ";
        Assert.Equal("+98 912 345", MenuProfileDisplay.ReadInput(null, label));
        var field = OnlineUiFixture.Field();
        field.Text = "\u2066۰۹۱۲\u2069";
        // The input field takes precedence over the label, which still holds the other number;
        // with neither present the result is an empty string.
        Assert.Equal("0912", MenuProfileDisplay.ReadInput(field, label));
        Assert.Equal("", MenuProfileDisplay.ReadInput(null, null));
    }

    [Fact]
    public void PhoneLinkFlowsFromNumberToCodeAndMarksThePhoneLinked()
    {
        SignInAndSync();
        _display.OpenPhoneLinkEntry();
        Assert.True(_display.inputPhonePanel!.ActiveSelf);
        Assert.True(_display.inputPhoneField!.IsFocused);
        // Inserted in Persian digits, yet the request body below must carry them in ASCII.
        _display.inputPhoneField.Insert("۰۹۳۵۱۱۱۲۲۳۳");
        // While the code request is held, a second call sends nothing, and both the verify and the
        // link button are disabled.
        var held = FakeExchange.Held();
        _f.Transport.Handler = _ => held;
        _display.RequestPhoneLinkCode();
        _display.RequestPhoneLinkCode();
        Assert.False(_display.linkPhoneVerifyOtpButton!.Interactable);
        Assert.False(_display.phoneLinkButton!.Interactable);
        Assert.Single(_f.Transport.To(ApiRoutes.PhoneLinkRequest));
        Assert.Equal("{\"phone\":\"09351112233\"}", Body(_f.Transport.To(ApiRoutes.PhoneLinkRequest).Single()));
        held.Complete(200, WireJson.Serialize(new OtpRequestResultDto { Sent = true }));
        _f.Settle();
        Assert.Equal(("کد تایید پیامک شد", ToastTone.Success), _f.Toast);
        Assert.True(_display.linkPhoneEnterOtpPanel!.ActiveSelf);
        Assert.False(_display.inputPhonePanel.ActiveSelf);

        // A wrong code must leave the code box open so that the player can try again without
        // asking for a new one.
        _f.Transport.Handler = _ => FakeExchange.ErrorEnvelope(400, "OTP_INVALID", "wrong");
        _display.linkPhoneOtpField!.Text = "1111";
        _display.ConfirmPhoneLink();
        _f.Settle();
        Assert.Equal(("کد وارد شده نادرست است", ToastTone.Error), _f.Toast);
        Assert.True(_display.linkPhoneEnterOtpPanel.ActiveSelf);

        _f.Transport.Handler = _ => FakeExchange.Json(new PhoneLinkResultDto { Linked = true, Phone = "09351112233" });
        _display.linkPhoneOtpField.Text = "123456";
        _display.ConfirmPhoneLink();
        _f.Settle();
        // `Last` skips the rejected try, which went to the same route. The number from the first
        // step is sent again with the code, although its box is closed by now.
        Assert.Equal("{\"phone\":\"09351112233\",\"code\":\"123456\"}", Body(_f.Transport.To(ApiRoutes.PhoneLinkConfirm).Last()));
        Assert.Equal(("شماره موبایل متصل شد", ToastTone.Success), _f.Toast);
        Assert.True(_display.PhoneLinked);
        Assert.False(_display.linkPhoneEnterOtpPanel.ActiveSelf);
        Assert.False(_display.phoneLinkButton.Interactable);
        // Once the phone is linked, opening the entry does nothing.
        _display.OpenPhoneLinkEntry();
        Assert.False(_display.inputPhonePanel.ActiveSelf);
        // Neither the phone number nor the accepted code may appear in the log, in any line of the
        // whole flow.
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.Contains("0935") || l.Message.Contains("123456"));
    }

    /// <summary>
    /// The two 409 rows differ in message and tone, so the code decides there, while the 401 row
    /// has no code and is matched by its status. Anything unmatched, such as the 500, gets the
    /// general failure text.
    /// </summary>
    [Theory]
    [InlineData(401, "", "کد وارد شده نادرست است", ToastTone.Error)]
    [InlineData(429, "RATE_LIMITED", "کد ارسال شد. کمی بعد دوباره تلاش کنید", ToastTone.Warning)]
    [InlineData(409, "PHONE_TAKEN", "این شماره قبلاً به کاربر دیگری متصل شده است", ToastTone.Error)]
    [InlineData(409, "PHONE_ALREADY_LINKED", "این حساب از قبل شماره موبایل دارد", ToastTone.Warning)]
    [InlineData(500, "", "اتصال شماره ناموفق بود", ToastTone.Error)]
    public void PhoneLinkErrorsMapInOrder(int status, string code, string message, ToastTone tone) =>
        Assert.Equal((message, tone), _display.ResolvePhoneLinkError(new BackendError(status, code, "")));

    /// <summary>
    /// When the server throttles the request, the flow must not move on to the code box; the number
    /// stays editable and the button works again for a later try.
    /// </summary>
    [Fact]
    public void AThrottledCodeRequestKeepsTheNumberBoxOpen()
    {
        SignInAndSync();
        _display.OpenPhoneLinkEntry();
        _display.inputPhoneField!.Text = "09351112233";
        _f.Transport.Handler = _ => FakeExchange.ErrorEnvelope(429, "RATE_LIMITED", "later");
        _display.RequestPhoneLinkCode();
        _f.Settle();
        Assert.Equal(("کد ارسال شد. کمی بعد دوباره تلاش کنید", ToastTone.Warning), _f.Toast);
        Assert.True(_display.inputPhonePanel!.ActiveSelf);
        Assert.True(_display.linkPhoneRequestOtpButton!.Interactable);
    }

    [Fact]
    public void MessengerLinkStopsPollingWhenTheMenuIsLeftAndItsButtonComesBack()
    {
        SignInAndSync();
        // Answers by path: the first request gets a challenge, and every poll gets "pending", so
        // the link stays in flight until something else ends it.
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramLinkRequest
            ? FakeExchange.Json(new TelegramChallengeResultDto { ChallengeToken = "ch", BotUrl = "http://127.0.0.1:5080/telegram/confirm?challenge=ch", ExpiresInSeconds = 60 })
            : FakeExchange.Json(new TelegramLinkResultDto { Status = "pending" });
        _display.StartTelegramLink();
        _f.Settle();
        Assert.Equal(("در حال باز کردن بله...", ToastTone.Info), _f.Toast);
        Assert.True(_display.IsTelegramLinkInFlight);
        Assert.False(_display.telegramLinkButton!.Interactable);
        _display.GameObject.SetActive(false);
        // Counted once the display is off. The 6 seconds that follow lie well inside the
        // challenge's 60, so polling must have stopped because of the deactivation and not through
        // expiry.
        int polls = _f.Transport.To(ApiRoutes.TelegramLinkConfirm).Count();
        _f.Engine.StepSeconds(6f);
        Assert.Equal(polls, _f.Transport.To(ApiRoutes.TelegramLinkConfirm).Count());
        _display.GameObject.SetActive(true);
        Assert.True(_display.telegramLinkButton.Interactable);
    }

    [Theory]
    [InlineData("TELEGRAM_IN_USE", "این حساب بله قبلاً به کاربر دیگری متصل شده است")]
    [InlineData("CHALLENGE_EXPIRED", "اتصال بله ناموفق بود")]
    public void AFailedMessengerLinkShowsItsToast(string code, string message)
    {
        SignInAndSync();
        // A short poll interval lets the 1.5 seconds stepped below cover the challenge and at
        // least one poll that reports the failure.
        _f.Api.telegramPollSeconds = 0.5f;
        _f.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramLinkRequest
            ? FakeExchange.Json(new TelegramChallengeResultDto { ChallengeToken = "ch", BotUrl = "https://bot.example/x", ExpiresInSeconds = 60 })
            : FakeExchange.Json(new TelegramLinkResultDto { Status = "failed", ErrorCode = code });
        _display.StartTelegramLink();
        _f.Engine.StepSeconds(1.5f);
        Assert.Equal((message, ToastTone.Error), _f.Toast);
        Assert.False(_display.IsTelegramLinkInFlight);
        Assert.True(_display.telegramLinkButton!.Interactable);
    }

    /// <summary>
    /// The display misses the session change while inactive, so activation has to compare players,
    /// drop the old link state and fetch anew.
    /// </summary>
    [Fact]
    public void APlayerChangeWhileTheDisplayWasOffIsCaughtUpWhenItComesBack()
    {
        SignInAndSync(phone: "09120000000");
        Assert.True(_display.PhoneLinked);
        _display.GameObject.SetActive(false);
        _f.Transport.Handler = _ => FakeExchange.Held();
        BackendTestEnvironment.SignIn(player: "p-2");
        // Taken after the second sign-in, so the one extra request can only come from the
        // activation. Its answer is held, which shows that p-1's linked phone is forgotten before
        // p-2's record arrives.
        int fetches = _f.Transport.To(ApiRoutes.PlayersMe).Count();
        _display.GameObject.SetActive(true);
        Assert.False(_display.LinkStatusKnown);
        Assert.Equal(fetches + 1, _f.Transport.To(ApiRoutes.PlayersMe).Count());
    }
}
