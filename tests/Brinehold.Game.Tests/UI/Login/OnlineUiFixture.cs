using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Backend;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Login;

/// <summary>
/// The game-server client on a fake transport, a game manager with a fresh save, the toast banner
/// and a log capture, for the sign-in overlay and the profile display.
/// </summary>
internal sealed class OnlineUiFixture : IDisposable
{
    public readonly BackendTestEnvironment Env = new();
    public readonly LogCapture Log = LogCapture.Start();
    public readonly BackendApi Api;
    public readonly GameManager Manager;
    public readonly ToastSystem Toasts;

    public OnlineUiFixture(bool withServer = true)
    {
        Api = withServer ? Env.CreateApi() : Env.CreateApi("");
        var root = new GameObject("GameManager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        Manager = root.AddComponent<GameManager>();
        Toasts = ToastBannerBuilder.Build();
        Env.Engine.Step();
    }

    public TestEngine Engine => Env.Engine;
    public FakeBackendTransport Transport => Env.Transport;

    /// <summary>The message and tone of the toast on the banner now; empty before the first.</summary>
    public (string Message, ToastTone Tone) Toast
    {
        get
        {
            var colour = Toasts.background!.Color;
            var tone = colour == Toasts.successColor ? ToastTone.Success
                : colour == Toasts.warningColor ? ToastTone.Warning
                : colour == Toasts.errorColor ? ToastTone.Error : ToastTone.Info;
            return (Toasts.rtlMessageText!.Text, tone);
        }
    }

    public static InputField Field(string name = "Field")
    {
        var go = UiFactory.CreateUiObject(name, null, typeof(InputField));
        return go.GetComponent<InputField>()!;
    }

    public static Button Button(string name = "Button") => UiFactory.CreateUiObject(name, null, typeof(Button)).GetComponent<Button>()!;

    public static GameObject Box(string name) => UiFactory.CreateUiObject(name);

    public void Settle(int frames = 3) => Engine.StepFrames(frames);

    public void Dispose()
    {
        Log.Dispose();
        Env.Dispose();
    }
}
