/*
 * Checks events whose calls are written as data: a target component, a method name and an optional
 * text argument. Receiver records what it is asked to do in a list, so a test can compare both
 * which methods ran and in what order. The tests create an engine, build calls in code, invoke the
 * event and read that list; the last one goes through a Holder on a cloned template.
 */
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Events;

public sealed class AuthoredEventTests
{
    /// <summary>A component content can call, with the calls it received.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        [AuthoredCallable] public void Ping() => Calls.Add("ping");
        [AuthoredCallable] public void Say(string text) => Calls.Add("say " + text);
        [AuthoredCallable] public void Beat(int index) => Calls.Add("beat " + index);
        /// <summary>
        /// Invariant formatting keeps the recorded text at "scale 1.5" on machines whose culture
        /// writes a decimal comma.
        /// </summary>
        [AuthoredCallable] public void Scale(float value) => Calls.Add("scale " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        [AuthoredCallable] public void Fail() => throw new InvalidOperationException("boom");
        public void NotOffered() => Calls.Add("not offered");
    }

    /// <summary>Holds the authored lists a template carries into its clones.</summary>
    public sealed class Holder : Behaviour
    {
        public AuthoredEvent started = new();
        public AuthoredEvent<int> revealed = new();
    }

    [Fact]
    public void AuthoredCallsRunInOrderWithTheirArgumentsThenCodeListeners()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("r").AddComponent<Receiver>();
        var plain = new AuthoredEvent();
        plain.calls.Add(new AuthoredCall(receiver, "Ping"));
        plain.calls.Add(new AuthoredCall(receiver, "Say", "hello"));
        plain.calls.Add(new AuthoredCall(receiver, "Scale", "1.5"));
        // The listener writes to the same list, so its place after the authored calls can be
        // checked.
        plain.AddListener(() => receiver.Calls.Add("listener"));
        plain.Invoke();
        Assert.Equal(["ping", "say hello", "scale 1.5", "listener"], receiver.Calls);

        receiver.Calls.Clear();
        var valued = new AuthoredEvent<int>();
        valued.calls.Add(new AuthoredCall(receiver, "Beat"));
        // The written argument wins over the event's value, so this call records 7 although the
        // event is invoked with 3.
        valued.calls.Add(new AuthoredCall(receiver, "Beat", "7"));
        valued.Invoke(3);
        // Without an argument of its own a call receives the event's value.
        Assert.Equal(["beat 3", "beat 7"], receiver.Calls);
    }

    [Fact]
    public void OnlyOfferedMethodsRunAndAFailingOrMissingCallSkipsOnlyItself()
    {
        using var engine = TestEngine.Create();
        // Declared before the invoke, since an undeclared error in the log makes the test engine
        // fail the test.
        engine.ExpectError("Authored call 'Fail' failed");
        var receiver = new GameObject("r").AddComponent<Receiver>();
        var gone = new GameObject("gone").AddComponent<Receiver>();
        EngineObject.DestroyImmediate(gone.GameObject);
        var e = new AuthoredEvent();
        e.calls.Add(new AuthoredCall(receiver, "NotOffered"));
        e.calls.Add(new AuthoredCall(receiver, "Fail"));
        e.calls.Add(new AuthoredCall(gone, "Ping"));
        // The text does not parse as the int Beat takes, so the call is skipped with a warning
        // instead of running with a default.
        e.calls.Add(new AuthoredCall(receiver, "Beat", "not a number"));
        // Comes after four calls that record nothing, so its ping shows that the list runs on to
        // the end.
        e.calls.Add(new AuthoredCall(receiver, "Ping"));
        var warnings = new List<string>();
        using (Log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); }))
            e.Invoke();
        Assert.Equal(["ping"], receiver.Calls);
        Assert.Contains(warnings, w => w.Contains("no authored callable method 'NotOffered'"));
        Assert.Contains(warnings, w => w.Contains("cannot take the argument 'not a number'"));
    }

    [Fact]
    public void AClonedTemplatesCallsPointAtTheClonesPartsAndItsListenersStayBehind()
    {
        using var engine = TestEngine.Create();
        var template = GameObject.CreateTemplate("t");
        var holder = template.AddComponent<Holder>();
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var receiver = child.AddComponent<Receiver>();
        holder.revealed.calls.Add(new AuthoredCall(receiver, "Beat"));
        int codeCalls = 0;
        holder.revealed.AddListener(_ => codeCalls++);

        var clone = EngineObject.Instantiate(template);
        // Looked up below the clone, because the call must have been redirected from the
        // template's child to this copy.
        var cloneReceiver = clone.Transform.Find("child")!.GameObject.GetComponent<Receiver>()!;
        clone.GetComponent<Holder>()!.revealed.Invoke(2);

        Assert.Equal(["beat 2"], cloneReceiver.Calls);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0, codeCalls);
    }
}
