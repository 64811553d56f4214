/*
 * Tests the developer screen, where a click on a button sends a backend request and the outcome is
 * shown as a log line. The constructor builds the panels by hand in place of a scene, and each
 * test sets the transport's answer, invokes a button, steps two frames so the answer can arrive,
 * and then checks the requests sent and the lines in `Written`. The client must exist before the
 * buttons are used, and destroying it turns a click into nothing.
 */
using System.Text;
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Protocol;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Backend;

public sealed class DeveloperScreenTests : IDisposable
{
    private readonly BackendTestEnvironment _env = new();
    private readonly LogCapture _log = LogCapture.Start();
    private readonly SceneTovikManager _screen;

    /// <summary>
    /// Only the controls the tests touch are created. The confirm and login panels start hidden,
    /// leaving the register panel as the visible first step. The closing engine step lets the new
    /// component start before a test clicks anything.
    /// </summary>
    public DeveloperScreenTests()
    {
        _env.CreateApi();
        _screen = new GameObject("SceneTovikManager").AddComponent<SceneTovikManager>();
        _screen.registerPanel = new RegisterPanelData { RegisterPanel = new GameObject("RegisterPanel"), inputPhone = Field(), btnRegister = Button() };
        _screen.confirmRegisterPanel = new ConfirmRegisterPanelData
        {
            ConfirmRegisterPanel = new GameObject("ConfirmRegisterPanel"), inputPhone = Field(), inputOtp = Field(), btnConfirm = Button(),
        };
        _screen.confirmRegisterPanel.ConfirmRegisterPanel.SetActive(false);
        _screen.loginPanel = new LoginPanelData { LoginPanel = new GameObject("LoginPanel"), inputPhone = Field(), btnLogin = Button() };
        _screen.loginPanel.LoginPanel.SetActive(false);
        _screen.profilePanel = new ProfilePanelData
        {
            ProfilePanel = new GameObject("ProfilePanel"), inputScore = Field(), btnSubmitScore = Button(), btnGetProfile = Button(),
            btnGetLeadTop = Button(), btnGetLeadNear = Button(),
        };
        _env.Engine.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    private static InputField Field() => UiFactory.CreateUiObject("Field", null, typeof(InputField)).GetComponent<InputField>()!;

    private static Button Button() => UiFactory.CreateUiObject("Button", null, typeof(Button)).GetComponent<Button>()!;

    /// <summary>
    /// Keeps only the screen's own lines and cuts off their prefix, which is 13 characters long
    /// with its trailing space. Evaluated anew on each read, so it reflects the log at that moment.
    /// </summary>
    private string[] Written => _log.Lines.Where(l => l.Message.StartsWith("[SceneTovik] ", StringComparison.Ordinal)).Select(l => l.Message[13..]).ToArray();

    [Fact]
    public void RegisterSwitchesPanelsAtOnceAndConfirmSignsInWithTheReturnedDebugCode()
    {
        // Any request that is not for a code gets a token pair, which is what the confirm step
        // needs to sign in.
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.OtpRequest
            ? FakeExchange.Json(new OtpRequestResultDto { Sent = true, DebugCode = "5858" })
            : FakeExchange.Json(new TokenPairDto { AccessToken = "a", RefreshToken = "r", PlayerId = "p" });
        _screen.registerPanel.inputPhone!.Text = "+989121234567";
        _screen.registerPanel.btnRegister!.OnClick.Invoke();
        // Checked before a frame has run: the panels switch on the click, not on the server's
        // answer.
        Assert.False(_screen.registerPanel.RegisterPanel!.ActiveSelf);
        Assert.True(_screen.confirmRegisterPanel.ConfirmRegisterPanel!.ActiveSelf);
        _env.Engine.StepFrames(2);
        Assert.Equal("5858", _screen.otp_val);

        _screen.confirmRegisterPanel.inputPhone!.Text = "+989121234567";
        // The code from the server's answer wins over the typed one: the request below carries
        // 5858, not 0000.
        _screen.confirmRegisterPanel.inputOtp!.Text = "0000"; // not used
        _screen.confirmRegisterPanel.btnConfirm!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        Assert.Equal("{\"phone\":\"+989121234567\",\"code\":\"5858\"}", Encoding.UTF8.GetString(_env.Transport.Requests.Last().Body));
        Assert.True(_screen.loginPanel.LoginPanel!.ActiveSelf);
        Assert.False(_screen.confirmRegisterPanel.ConfirmRegisterPanel.ActiveSelf);
        Assert.True(BackendSession.IsLoggedIn);
    }

    /// <summary>
    /// With no earlier answer there is no stored code, so the body carries empty strings instead of
    /// the request being held back. The error line is built as code, message and HTTP status.
    /// </summary>
    [Fact]
    public void ConfirmBeforeAnyRegisterAnswerSendsAnEmptyCodeAndLogsTheError()
    {
        _env.Transport.Handler = _ => FakeExchange.ErrorEnvelope(400, "OTP_INVALID", "Wrong code.");
        _screen.confirmRegisterPanel.btnConfirm!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        Assert.Equal("{\"phone\":\"\",\"code\":\"\"}", Encoding.UTF8.GetString(_env.Transport.Requests.Single().Body));
        Assert.Equal(["OTP_INVALID: Wrong code. (HTTP 400)"], Written);
    }

    /// <summary>
    /// A missing `entries` field and an empty list must look the same in the log: the title and no
    /// rows. Null makes the body "{}", "[]" makes it an object with an empty list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    public void ALeaderboardWithoutRowsLogsOnlyItsTitle(string? entries)
    {
        BackendTestEnvironment.SignIn();
        _env.Transport.Handler = _ => FakeExchange.Answer(200, entries is null ? "{}" : "{\"entries\":" + entries + "}");
        _screen.profilePanel.btnGetLeadTop!.OnClick.Invoke();
        _screen.profilePanel.btnGetLeadNear!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        Assert.Equal(["Leaderboard:", "Leaderboard:"], Written);
        // Also pins down the query of each button: the top 50 for one, ten places around the
        // player for the other.
        Assert.Equal(["/api/v1/leaderboard/top?limit=50", "/api/v1/leaderboard/around-me?radius=10"], _env.Transport.Requests.Select(FakeBackendTransport.PathAndQuery));
    }

    [Fact]
    public void LeaderboardRowsAndTheProfileAreLoggedWithThePhoneNumberHidden()
    {
        BackendTestEnvironment.SignIn();
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.PlayersMe
            ? FakeExchange.Json(new PlayerDto { PlayerId = "p-1", Name = "ناخدا", Phone = "+989121234567", Score = 77 })
            : FakeExchange.Json(new LeaderboardResponseDto { Entries = [new() { Rank = 3, Name = "ملوان", Score = 50, IsMe = true }] });
        _screen.profilePanel.btnGetProfile!.OnClick.Invoke();
        _screen.profilePanel.btnGetLeadTop!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        // The phone number keeps only its last two digits: its 13 characters become 11 stars and
        // "67".
        Assert.Equal(["player_id: p-1\nname: ناخدا\nphone: ***********67\nscore: 77", "Leaderboard:\nrank: 3\nname: ملوان\nscore: 50\nis_me: True"], Written);
        // Searches the whole log, not just the screen's lines, so no other component may write the
        // number either.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("9121234567"));
    }

    /// <summary>
    /// The text is parsed before anything is sent, so "12a" and the empty text end without a
    /// request. `sent` is the expected number of requests, and only the valid case also expects a
    /// log line.
    /// </summary>
    [Theory]
    [InlineData("12a", 0)]
    [InlineData("", 0)]
    [InlineData("1500", 1)]
    public void ScoreTextThatIsNotAWholeNumberSendsNothing(string text, int sent)
    {
        BackendTestEnvironment.SignIn();
        _env.Transport.Handler = _ => FakeExchange.Json(new ScoreUpdateResultDto { Score = 1500 });
        _screen.profilePanel.inputScore!.Text = text;
        _screen.profilePanel.btnSubmitScore!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        Assert.Equal(sent, _env.Transport.Requests.Count);
        // The logged 1500 comes with a successful answer; without a request there is none to log.
        if (sent > 0) Assert.Equal(["Score submitted: 1500"], Written);
    }

    [Fact]
    public void WithoutAClientTheButtonsDoNothingAndDestructionRemovesTheHandlers()
    {
        // The screen has to cope with a client that is gone at the time of the click, not just at
        // startup.
        EngineObject.DestroyImmediate(BackendApi.Instance!.GameObject);
        _screen.profilePanel.btnGetProfile!.OnClick.Invoke();
        _env.Engine.StepFrames(2);
        Assert.Empty(_env.Transport.Requests);
        EngineObject.DestroyImmediate(_screen.GameObject);
        // The button is an object of its own and outlives the screen, so the screen must take its
        // listener off. One left behind would call into a destroyed component on the next click.
        Assert.Equal(0, _screen.profilePanel.btnGetProfile.OnClick.ListenerCount);
    }
}
