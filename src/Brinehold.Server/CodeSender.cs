namespace Brinehold.Server;

/// <summary>Sends a sign-in code to a phone number.</summary>
public interface ICodeSender
{
    /// <summary>True when the code is also handed back in the answer (development only).</summary>
    bool RevealsCode { get; }

    void Send(string phone, string code);
}

/// <summary>The development sender: nothing leaves the machine; the code is logged and answered as debug_code.</summary>
public sealed class DevelopmentCodeSender(ILogger<DevelopmentCodeSender> log) : ICodeSender
{
    public bool RevealsCode => true;

    public void Send(string phone, string code) =>
        log.LogInformation("Development code for a number ending in {Tail}: {Code}", phone.Length > 2 ? phone[^2..] : phone, code);
}
