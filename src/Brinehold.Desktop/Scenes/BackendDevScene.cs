#if DEBUG
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Desktop;

/// <summary>
/// Development builds only: the bare screen for trying the game server by hand (<c>--scene BackendDev</c>,
/// with <c>--server URL</c>). Four stacked panels: register (phone, button), confirm (phone, code,
/// button), login (phone, button) and profile (score, four buttons), and a line that shows the last
/// answer. Release builds do not compile it, so it is never in their scene list.
/// </summary>
public static class BackendDevScene
{
    public const string SceneName = "BackendDev";

    private static readonly Color PanelColor = new(0.1f, 0.16f, 0.24f, 1f);
    private static readonly Color FieldColor = new(0.92f, 0.94f, 0.96f, 1f);
    private static readonly Color ButtonColor = new(0.2f, 0.55f, 0.35f, 1f);

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneName, Build);

    public static void Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateScreenCanvas("BackendDevCanvas");
        var background = UiFactory.CreateRect("Background", canvas.Transform);
        background.Stretch();
        background.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.1f, 1f);

        var manager = new GameObject("SceneTovikManager").AddComponent<SceneTovikManager>();
        var register = Panel("RegisterPanel", canvas.Transform, 0);
        manager.registerPanel.RegisterPanel = register.GameObject;
        manager.registerPanel.inputPhone = Field("inputPhone", register, 0, "phone");
        manager.registerPanel.btnRegister = ButtonAt("btnRegister", register, 1, "Register");

        var confirm = Panel("ConfirmRegisterPanel", canvas.Transform, 1);
        manager.confirmRegisterPanel.ConfirmRegisterPanel = confirm.GameObject;
        manager.confirmRegisterPanel.inputPhone = Field("inputPhone", confirm, 0, "phone");
        manager.confirmRegisterPanel.inputOtp = Field("inputOtp", confirm, 1, "code");
        manager.confirmRegisterPanel.btnConfirm = ButtonAt("btnConfirm", confirm, 2, "Confirm");
        confirm.GameObject.SetActive(false);

        var login = Panel("LoginPanel", canvas.Transform, 2);
        manager.loginPanel.LoginPanel = login.GameObject;
        manager.loginPanel.inputPhone = Field("inputPhone", login, 0, "phone");
        manager.loginPanel.btnLogin = ButtonAt("btnLogin", login, 1, "Login");
        login.GameObject.SetActive(false);

        var profile = Panel("ProfilePanel", canvas.Transform, 3);
        manager.profilePanel.ProfilePanel = profile.GameObject;
        manager.profilePanel.inputScore = Field("inputScore", profile, 0, "score");
        manager.profilePanel.btnSubmitScore = ButtonAt("btnSubmitScore", profile, 1, "Submit score");
        manager.profilePanel.btnGetProfile = ButtonAt("btnGetProfile", profile, 2, "Profile");
        manager.profilePanel.btnGetLeadTop = ButtonAt("btnGetLeadTop", profile, 3, "Top");
        manager.profilePanel.btnGetLeadNear = ButtonAt("btnGetLeadNear", profile, 4, "Around me");

        var output = UiFactory.CreateRect("Output", canvas.Transform);
        output.AnchorMin = new Vector2(0f, 0f);
        output.AnchorMax = new Vector2(1f, 0f);
        output.Pivot = new Vector2(0.5f, 0f);
        output.SizeDelta = new Vector2(-80f, 400f);
        output.AnchoredPosition = new Vector2(0f, 40f);
        manager.output = Label(output, "", 34, TextAnchor.UpperLeft);
    }

    // Panels stack from the top; the profile panel holds five rows.
    private static RectTransform Panel(string name, Transform parent, int index)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        float[] tops = [40f, 300f, 660f, 920f];
        int[] rows = [2, 3, 2, 5];
        rt.SizeDelta = new Vector2(-80f, rows[index] * 100f + 20f);
        rt.AnchoredPosition = new Vector2(0f, -tops[index]);
        rt.GameObject.AddComponent<Image>().Color = PanelColor;
        return rt;
    }

    private static RectTransform Row(string name, RectTransform panel, int row)
    {
        var rt = UiFactory.CreateRect(name, panel);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-40f, 84f);
        rt.AnchoredPosition = new Vector2(0f, -20f - row * 100f);
        return rt;
    }

    private static InputField Field(string name, RectTransform panel, int row, string placeholder)
    {
        var rt = Row(name, panel, row);
        rt.GameObject.AddComponent<Image>().Color = FieldColor;
        var field = rt.GameObject.AddComponent<InputField>();
        var text = Label(Child(rt, "Text"), "", 40, TextAnchor.MiddleLeft);
        text.Color = new Color(0.05f, 0.05f, 0.1f, 1f);
        field.TextComponent = text;
        UiFactory.CreateCaret(field, text.Transform, text.Color);
        var hint = Label(Child(rt, "Placeholder"), placeholder, 40, TextAnchor.MiddleLeft);
        hint.Color = new Color(0.45f, 0.48f, 0.52f, 1f);
        field.Placeholder = hint;
        return field;
    }

    private static Button ButtonAt(string name, RectTransform panel, int row, string caption)
    {
        var rt = Row(name, panel, row);
        rt.GameObject.AddComponent<Image>().Color = ButtonColor;
        var button = rt.GameObject.AddComponent<Button>();
        Label(Child(rt, "Label"), caption, 40, TextAnchor.MiddleCenter);
        return button;
    }

    private static RectTransform Child(RectTransform parent, string name)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch(20f, 0f, 20f, 0f);
        return rt;
    }

    private static UiText Label(RectTransform rt, string text, int size, TextAnchor alignment)
    {
        var label = rt.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }
}
#endif
