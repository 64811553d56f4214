namespace Brinehold.Engine;

/// <summary>
/// The behaviours one update phase calls (Update or LateUpdate) in execution order, and the copy a
/// frame walks: refilled in place when behaviours come and go, so a hook that adds or removes a
/// behaviour does not change the walk under way.
/// </summary>
internal sealed class UpdatePhase(bool late, int capacity)
{
    private readonly List<Behaviour> _members = new(capacity);
    private Behaviour[] _snapshot = [];
    private int _count;
    private bool _dirty;

    /// <summary>True for LateUpdate.</summary>
    public bool Late { get; } = late;

    /// <summary>What the allocation probe counts the phase's own work as.</summary>
    public string ProbeSource => Late ? "engine: late update list" : "engine: update list";

    public void Add(Behaviour b)
    {
        EngineRuntime.InsertSorted(_members, b);
        _dirty = true;
    }

    public void Remove(Behaviour b)
    {
        if (_members.Remove(b)) _dirty = true;
    }

    /// <summary>The members as they were at the last change.</summary>
    public ReadOnlySpan<Behaviour> Walk()
    {
        if (_dirty)
        {
            int n = _members.Count;
            if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
            _members.CopyTo(_snapshot);
            // Entries past the count would keep destroyed behaviours alive.
            Array.Clear(_snapshot, n, _snapshot.Length - n);
            _count = n;
            _dirty = false;
        }
        return _snapshot.AsSpan(0, _count);
    }

    public void Call(Behaviour b)
    {
        if (Late) b.CallLateUpdate();
        else b.CallUpdate();
    }
}
