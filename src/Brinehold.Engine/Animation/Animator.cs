namespace Brinehold.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: each layer plays one state, whose clip
/// writes the properties of this object and its descendants. Every frame the playing states
/// advance on game time (or real time with <see cref="UpdateMode"/> unscaled), transitions fire on
/// set triggers and at a state's end, and the result is written. <see cref="Play"/> switches a
/// layer to a state at a normalised time; <see cref="Evaluate"/> writes the result at once.
/// </summary>
public sealed class Animator : Behaviour
{
    // Guards against two empty states that lead to each other at their end.
    private const int MaxTransitionsPerStep = 8;

    public AnimatorController? Controller;
    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Normal;
    public float Speed = 1f;

    [NonSerializedState] private LayerPlayback[] _layers = [];
    [NonSerializedState] private AnimatorController? _builtFor;
    [NonSerializedState] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [NonSerializedState] private readonly AnimationBindings _bindings = new();

    private sealed class LayerPlayback
    {
        public AnimatorState? State;
        public float Time;
        // A state that has ended and been written once writes nothing more until something changes.
        public bool Settled;
    }

    public int LayerCount => Controller?.Layers.Count ?? 0;

    protected override void OnEnable() => EnsureLayers();

    protected override void Update()
    {
        float dt = UpdateMode == AnimationUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(dt);
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> on <paramref name="layer"/> from <paramref name="normalizedTime"/>
    /// (0 its start, 1 its end). The pose is written at the next frame or <see cref="Evaluate"/>.
    /// </summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureLayers();
        if (layer < 0 || layer >= _layers.Length)
        {
            Log.Warning($"[Animator] '{Name}' has no layer {layer}; state '{stateName}' not played.");
            return false;
        }
        var state = Controller!.Layers[layer].FindState(stateName);
        if (state is null)
        {
            Log.Warning($"[Animator] '{Name}' has no state '{stateName}' on layer {layer}.");
            return false;
        }
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Enter(_layers[layer], state, MathF.Max(0f, normalizedTime) * state.Length);
        return true;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string trigger)
    {
        if (string.IsNullOrWhiteSpace(trigger)) return;
        _triggers.Add(trigger);
    }

    public void ResetTrigger(string trigger)
    {
        if (trigger is not null) _triggers.Remove(trigger);
    }

    public bool IsTriggerSet(string trigger) => trigger is not null && _triggers.Contains(trigger);

    /// <summary>Fires pending transitions and writes the current pose now, without advancing time.</summary>
    public void Evaluate() => Step(0f);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        EnsureLayers();
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        float dt = deltaTime * (float.IsFinite(Speed) ? Speed : 1f);
        var root = Transform;
        for (int i = 0; i < _layers.Length; i++)
        {
            var playback = _layers[i];
            var layer = Controller!.Layers[i];
            Advance(layer, playback, dt, root);
            if (playback.State?.Clip is not { } clip || playback.Settled) continue;
            clip.Sample(root, playback.Time, _bindings);
            if (!clip.Loop && playback.Time >= clip.Length && !HasExitTransition(playback.State)) playback.Settled = true;
        }
    }

    public string GetCurrentStateName(int layer = 0) =>
        EnsureLayers() && layer >= 0 && layer < _layers.Length ? _layers[layer].State?.Name ?? "" : "";

    /// <summary>Time of the playing state in passes of its clip (1 at the end of the first pass).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if (!EnsureLayers() || layer < 0 || layer >= _layers.Length || _layers[layer].State is not { } state) return 0f;
        return state.Length > 0f ? _layers[layer].Time / state.Length : 1f;
    }

    public bool HasState(int layer, string stateName) =>
        Controller is not null && layer >= 0 && layer < Controller.Layers.Count && Controller.Layers[layer].FindState(stateName) is not null;

    /// <summary>Forgets the resolved targets, after the objects below this one were rebuilt.</summary>
    public void Rebind() => _bindings.Clear();

    private bool EnsureLayers()
    {
        if (Controller is null)
        {
            _layers = [];
            _builtFor = null;
            return false;
        }
        if (ReferenceEquals(_builtFor, Controller) && _layers.Length == Controller.Layers.Count) return true;
        _builtFor = Controller;
        _bindings.Clear();
        _layers = new LayerPlayback[Controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerPlayback { State = Controller.Layers[i].EntryState };
        return true;
    }

    private void Enter(LayerPlayback playback, AnimatorState state, float time)
    {
        playback.State = state;
        playback.Time = time;
        playback.Settled = false;
    }

    private void Advance(AnimatorLayer layer, LayerPlayback playback, float dt, Transform root)
    {
        if (playback.State is null) return;
        if (TakeTrigger(layer.AnyStateTransitions, layer, out var target) || TakeTrigger(playback.State.Transitions, layer, out target))
            Enter(playback, target!, 0f);
        playback.Time += dt * playback.State!.Speed;
        for (int hops = 0; hops < MaxTransitionsPerStep; hops++)
        {
            var state = playback.State!;
            if (!TryExitTransition(state, layer, playback.Time, out var next, out float exitAt)) break;
            float overflow = MathF.Max(0f, playback.Time - exitAt);
            // The state ends on its own last pose, even when the frame stepped past it.
            state.Clip?.Sample(root, exitAt, _bindings);
            Enter(playback, next!, overflow);
        }
    }

    private bool TakeTrigger(IReadOnlyList<AnimatorTransition> transitions, AnimatorLayer layer, out AnimatorState? target)
    {
        target = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Trigger is null || !_triggers.Contains(t.Trigger)) continue;
            target = layer.FindState(t.Destination);
            if (target is null) continue;
            _triggers.Remove(t.Trigger);
            return true;
        }
        return false;
    }

    // A transition that also needs a trigger leaves at its exit time only while the trigger is set.
    private bool TryExitTransition(AnimatorState state, AnimatorLayer layer, float time, out AnimatorState? next, out float exitAt)
    {
        next = null;
        exitAt = 0f;
        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!t.HasExitTime) continue;
            float at = t.ExitTime * state.Length;
            if (time < at) continue;
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger)) continue;
            next = layer.FindState(t.Destination);
            if (next is null) continue;
            if (t.Trigger is not null) _triggers.Remove(t.Trigger);
            exitAt = at;
            return true;
        }
        return false;
    }

    private static bool HasExitTransition(AnimatorState state)
    {
        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
            if (transitions[i].HasExitTime) return true;
        return false;
    }
}
