namespace Brinehold.Engine;

/// <summary>
/// One authored entry of an <see cref="AuthoredEvent"/>: the object to call (cloned along with
/// its hierarchy, so a template's entries point at the clone's parts), the name of one of its
/// <see cref="AuthoredCallableAttribute"/> methods, and an optional argument written as text.
/// </summary>
[Serializable]
public sealed class AuthoredCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>The argument for a method taking one string, int, float or bool; empty passes the event's own value, if any.</summary>
    public string argument = "";

    public AuthoredCall() { }

    public AuthoredCall(EngineObject target, string method, string argument = "")
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }
}
