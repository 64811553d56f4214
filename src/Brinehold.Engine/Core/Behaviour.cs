using System.Collections;

namespace Brinehold.Engine;

/// <summary>
/// A component with hooks that the engine calls: created (<see cref="Awake"/>), enabled, first
/// frame (<see cref="Start"/>), per frame, after the frame's updates, disabled, destroyed, and
/// application pause, focus and quit. It can run routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal long Sequence;
    internal readonly HookInfo Hooks;

    protected Behaviour()
    {
        Hooks = HookInfo.For(GetType());
    }

    /// <summary>Enabled behaviours run their hooks while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) Runtime.EnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The execution order of this type (see <see cref="ExecutionOrderAttribute"/>).</summary>
    public int ExecutionOrder => Hooks.Order;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake()
    {
        try { Awake(); }
        catch (Exception e) { Report(e, nameof(Awake)); }
    }

    internal void CallOnEnable()
    {
        try { OnEnable(); }
        catch (Exception e) { Report(e, nameof(OnEnable)); }
    }

    internal void CallStart()
    {
        try { Start(); }
        catch (Exception e) { Report(e, nameof(Start)); }
    }

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Report(e, nameof(Update)); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Report(e, nameof(LateUpdate)); }
    }

    internal void CallOnDisable()
    {
        try { OnDisable(); }
        catch (Exception e) { Report(e, nameof(OnDisable)); }
    }

    internal void CallOnDestroy()
    {
        try { OnDestroy(); }
        catch (Exception e) { Report(e, nameof(OnDestroy)); }
    }

    internal void CallQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { Report(e, nameof(OnApplicationQuit)); }
    }

    internal void CallPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Report(e, nameof(OnApplicationPause)); }
    }

    internal void CallFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { Report(e, nameof(OnApplicationFocus)); }
    }

    // An exception in one hook is logged and the frame goes on for everyone else.
    private void Report(Exception e, string hook) => Log.Exception(e, $"[Engine] {GetType().Name}.{hook} on '{Name}' failed");

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes each frame after the
    /// updates. It stops when this object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine is null)
        {
            Log.Warning($"[Engine] StartCoroutine on '{Name}' was given no routine.");
            return Coroutine.Finished;
        }
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"[Engine] Routine not started: '{Name}' is inactive or destroyed.");
            return Coroutine.Finished;
        }
        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; safe from inside the routine itself.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, seconds));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
