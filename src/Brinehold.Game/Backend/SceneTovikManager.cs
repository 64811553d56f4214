/*
 * Wires the buttons of a developer screen to backend requests and writes each answer as text.
 * Start attaches one handler per button and OnDestroy detaches them. Each handler fetches
 * BackendApi.Instance, does nothing when it is null, and passes callbacks that end in Write, which
 * logs the line and replaces the text of output. Registering stores the returned debug code in
 * otp_val, which confirming then sends, so a register answer has to arrive before a confirm can
 * use its code. The three sign-in panels are shown and hidden by these handlers, while the profile
 * panel's visibility is not touched here.
 */
using System.Globalization;
using System.Text;
using Brinehold.Backend;
using Brinehold.Protocol;

/// <summary>One panel of the developer screen: its object, its text fields and its buttons.</summary>
[Serializable]
public sealed class RegisterPanelData
{
    public GameObject? RegisterPanel;
    public InputField? inputPhone;
    public Button? btnRegister;
}

/// <summary>
/// Shown as soon as a code is requested and hidden once the code is accepted; its phone field is
/// separate from the register panel's.
/// </summary>
[Serializable]
public sealed class ConfirmRegisterPanelData
{
    public GameObject? ConfirmRegisterPanel;
    public InputField? inputPhone;
    public InputField? inputOtp;
    public Button? btnConfirm;
}

/// <summary>
/// Opened by a successful confirm. Its button requests another code for the number in its own
/// field.
/// </summary>
[Serializable]
public sealed class LoginPanelData
{
    public GameObject? LoginPanel;
    public InputField? inputPhone;
    public Button? btnLogin;
}

/// <summary>
/// Of the four buttons, only the submit one reads an input field; the others send requests that
/// need no typed value.
/// </summary>
[Serializable]
public sealed class ProfilePanelData
{
    public GameObject? ProfilePanel;
    public InputField? inputScore;
    public Button? btnSubmitScore;
    public Button? btnGetProfile;
    public Button? btnGetLeadTop;
    public Button? btnGetLeadNear;
}

/// <summary>
/// The bare developer screen for trying the game server by hand: request a sign-in code, sign in with
/// the code a development server returned, submit a score, read the profile and two leaderboards.
/// Everything that comes back goes to the log (and to <see cref="output"/> when one is wired). Only the
/// development build's scene list holds it.
/// </summary>
public sealed class SceneTovikManager : Behaviour
{
    public RegisterPanelData registerPanel = new();
    public ConfirmRegisterPanelData confirmRegisterPanel = new();
    public LoginPanelData loginPanel = new();
    public ProfilePanelData profilePanel = new();
    /// <summary>The code the confirm button signs in with: the last register answer's debug code.</summary>
    public string otp_val = "";
    /// <summary>Shows the last line written, so the screen says what happened.</summary>
    public UiText? output;

    /// <summary>
    /// A button left unwired is skipped by the null-conditional calls, so a scene may carry just
    /// some of the panels.
    /// </summary>
    protected override void Start()
    {
        registerPanel.btnRegister?.OnClick.AddListener(OnRegister);
        confirmRegisterPanel.btnConfirm?.OnClick.AddListener(OnConfirm);
        loginPanel.btnLogin?.OnClick.AddListener(OnLogin);
        profilePanel.btnSubmitScore?.OnClick.AddListener(OnSubmitScore);
        profilePanel.btnGetProfile?.OnClick.AddListener(OnGetProfile);
        profilePanel.btnGetLeadTop?.OnClick.AddListener(OnGetLeaderboardTop);
        profilePanel.btnGetLeadNear?.OnClick.AddListener(OnGetLeaderboardAroundMe);
    }

    /// <summary>
    /// RemoveAllListeners clears the whole click event, so a listener added to these buttons by
    /// other code goes too.
    /// </summary>
    protected override void OnDestroy()
    {
        registerPanel.btnRegister?.OnClick.RemoveAllListeners();
        confirmRegisterPanel.btnConfirm?.OnClick.RemoveAllListeners();
        loginPanel.btnLogin?.OnClick.RemoveAllListeners();
        profilePanel.btnSubmitScore?.OnClick.RemoveAllListeners();
        profilePanel.btnGetProfile?.OnClick.RemoveAllListeners();
        profilePanel.btnGetLeadTop?.OnClick.RemoveAllListeners();
        profilePanel.btnGetLeadNear?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// The panels switch before the answer arrives, so the confirm panel is open while otp_val may
    /// still hold the previous code.
    /// </summary>
    private void OnRegister()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        registerPanel.RegisterPanel?.SetActive(false);
        confirmRegisterPanel.ConfirmRegisterPanel?.SetActive(true);
        api.RequestSignInCode(registerPanel.inputPhone?.Text ?? "", answer =>
        {
            // An answer without a debug code empties otp_val, so an older code is not kept for the
            // next confirm.
            otp_val = answer?.DebugCode ?? "";
            Write("Debug code: " + otp_val);
        });
    }

    /// <summary>
    /// The panels change only in the success callback; after an error the confirm panel stays open
    /// for another try.
    /// </summary>
    private void OnConfirm()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        api.VerifySignInCode(confirmRegisterPanel.inputPhone?.Text ?? "", otp_val, _ =>
        {
            confirmRegisterPanel.ConfirmRegisterPanel?.SetActive(false);
            loginPanel.LoginPanel?.SetActive(true);
            Write("Signed in.");
        }, WriteError);
    }

    private void OnLogin()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        // With no success callback, only a failure of this request is written out.
        api.RequestSignInCode(loginPanel.inputPhone?.Text ?? "", null, WriteError);
    }

    private void OnSubmitScore()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        // Invariant digits with an optional leading sign are accepted: "-5" parses, while "1,000",
        // " 5", an empty field or a number beyond long ends the method with nothing sent or
        // written.
        if (!long.TryParse(profilePanel.inputScore?.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)) return;
        api.SubmitScore(score, answer => Write("Score submitted: " + (answer?.Score ?? 0).ToString(CultureInfo.InvariantCulture)), WriteError);
    }

    /// <summary>
    /// The phone is masked before formatting, so the full number reaches neither the log nor the
    /// screen. Null values format as empty text, and an absent score as 0.
    /// </summary>
    private void OnGetProfile()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        api.GetMe(player => Write(string.Format(CultureInfo.InvariantCulture, "player_id: {0}\nname: {1}\nphone: {2}\nscore: {3}",
            player?.PlayerId, player?.Name, MaskPhone(player?.Phone), player?.Score ?? 0)), WriteError);
    }

    private void OnGetLeaderboardTop()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        api.GetLeaderboardTop(WriteLeaderboard, WriteError, 50);
    }

    private void OnGetLeaderboardAroundMe()
    {
        var api = BackendApi.Instance;
        if (api is null) return;
        api.GetLeaderboardAroundMe(WriteLeaderboard, WriteError, 10);
    }

    /// <summary>
    /// Builds one text for the whole list, because Write replaces what output shows. An answer
    /// without entries leaves just the heading.
    /// </summary>
    private void WriteLeaderboard(LeaderboardResponseDto? answer)
    {
        var text = new StringBuilder("Leaderboard:");
        foreach (var entry in answer?.Entries ?? [])
        {
            if (entry is null) continue;
            text.Append('\n').AppendFormat(CultureInfo.InvariantCulture, "rank: {0}\nname: {1}\nscore: {2}\nis_me: {3}",
                entry.Rank, entry.Name, entry.Score, entry.IsMe);
        }
        Write(text.ToString());
    }

    private void WriteError(BackendError error) => Write(error.ToString());

    private void Write(string line)
    {
        Log.Info("[SceneTovik] " + line);
        if (output is not null) output.Text = line;
    }

    /// <summary>The phone number with all but its last two digits hidden.</summary>
    internal static string MaskPhone(string? phone)
    {
        if (string.IsNullOrEmpty(phone)) return "";
        // With one or two characters there is nothing to hide behind the last two, so all are
        // starred: "12" gives "**", while "12345" gives "***45".
        if (phone.Length <= 2) return new string('*', phone.Length);
        return new string('*', phone.Length - 2) + phone[^2..];
    }
}
