// The three boxes of the sign-in overlay, as the scene names their controls.

/// <summary>The choice box: sign in by phone, by the messenger bot, or stay a guest.</summary>
public sealed class ChooseAuthPanelData
{
    public GameObject? choose_auth_panel;
    public Button? login_with_phone;
    public Button? login_with_bot;
    public Button? skip_login;
}

/// <summary>The phone box: the number and the button that asks for a code.</summary>
public sealed class PhoneInputPanelData
{
    public GameObject? phone_input_panel;
    public Button? enter;
    public InputField? phone_number;
    public Button? back;
}

/// <summary>The code box: the one-time code and the button that checks it.</summary>
public sealed class EnterOTPPanelDate
{
    public GameObject? enter_otp_panel;
    public InputField? otp;
    public Button? enter;
    public Button? back;
}
