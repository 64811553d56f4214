using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Emits and moves particles each frame, after every other late update, on game time (or
/// unscaled time with <see cref="UseUnscaledTime"/>). Particles live in world space: a moving
/// emitter leaves them behind. Emission is a rate per second plus bursts at set times of each
/// cycle of <see cref="Duration"/> seconds. The host draws each particle as a camera-facing quad.
/// Randomness comes from the system's own generator (seeded by <see cref="RandomSeed"/>), never
/// from the shared one, so effects do not change the game's draws.
/// </summary>
[ExecutionOrder(10_000)]
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 s_gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _lastCycleTime;
    private float _delayLeft;
    private float _emitDebt;
    private uint _random;
    private bool _seeded;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake = true;
    public float StartDelay;
    public ParticleRange StartLifetime = 5f;
    public ParticleRange StartSpeed = 5f;
    public ParticleRange StartSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies the start colour from <see cref="ColorOverLifetimeStart"/> at birth to
    /// <see cref="ColorOverLifetimeEnd"/> at death, while <see cref="ColorOverLifetimeEnabled"/>.</summary>
    public bool ColorOverLifetimeEnabled;
    public Color ColorOverLifetimeStart = Color.White;
    public Color ColorOverLifetimeEnd = Color.White;
    /// <summary>Size at death as a multiple of the start size (1 keeps it).</summary>
    public float EndSizeMultiplier = 1f;
    /// <summary>Multiplies world gravity (9.81 down).</summary>
    public float GravityModifier;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float Damping = 1f;
    public int MaxParticles = 1000;
    public bool EmissionEnabled = true;
    /// <summary>Particles per second.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius = 1f;
    public bool UseUnscaledTime;
    /// <summary>0 picks a seed from the object's identity.</summary>
    public uint RandomSeed;
    public Material? Material;
    public int SortingOrder;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The colour of a particle now, with colour over lifetime applied.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetimeEnabled
        ? p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, p.NormalizedAge)
        : p.StartColor;

    /// <summary>The size of a particle now, with the end size applied.</summary>
    public float SizeOf(in Particle p) => p.StartSize * Mathf.Lerp(1f, EndSizeMultiplier, p.NormalizedAge);

    /// <summary>Starts (or restarts the cycle of) this system and, by default, those below it.</summary>
    public void Play(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++) targets[i].PlaySelf();
        targets.Clear();
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++)
        {
            var ps = targets[i];
            ps._playing = false;
            ps._emitting = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ps._count = 0;
        }
        targets.Clear();
    }

    /// <summary>Removes every live particle; emission state is unchanged.</summary>
    public void Clear(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++) targets[i]._count = 0;
        targets.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    // Effects are played and stopped as they are reused, many times a second in a battle: the systems
    // to switch are gathered into one shared list (the switches call nothing back) instead of a new array.
    [ThreadStatic] private static List<ParticleSystem>? t_targets;

    private List<ParticleSystem> Targets(bool withChildren)
    {
        var list = t_targets ??= new List<ParticleSystem>(8);
        list.Clear();
        if (withChildren) GameObject.CollectInChildren(list, includeInactive: true);
        else list.Add(this);
        return list;
    }

    private void PlaySelf()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _lastCycleTime = -1f;
        _delayLeft = MathF.Max(0f, StartDelay);
        _emitDebt = 0f;
    }

    protected override void OnEnable()
    {
        Runtime.Rendering.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected override void LateUpdate() => Simulate(UseUnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_playing && _emitting) EmitFor(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var g = s_gravity * GravityModifier * dt;
        float keep = Damping >= 1f ? 1f : MathF.Pow(Mathf.Clamp01(Damping), dt);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(0.01f, Duration);
        float remaining = dt;
        // Walk the frame cycle by cycle so bursts and the rate both honour the cycle end.
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float from = _lastCycleTime, to = _cycleTime + step;
            if (EmissionEnabled)
            {
                foreach (var b in Bursts)
                    if (b.Time > from && b.Time <= to)
                        for (int k = 0; k < b.Count; k++) EmitOne();
                _emitDebt += MathF.Max(0f, EmissionRate) * step;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                for (int k = 0; k < n; k++) EmitOne();
            }
            _cycleTime = to;
            _lastCycleTime = to;
            remaining -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _lastCycleTime = -1f;
                }
                else _emitting = false;
            }
        }
    }

    private void EmitOne()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        if (!_seeded)
        {
            _random = RandomSeed != 0 ? RandomSeed : (uint)(InstanceId * 2654435761L) | 1u;
            _seeded = true;
        }
        Vector3 pos, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            pos = dir * (ShapeRadius * MathF.Cbrt(Next()));
        }
        else
        {
            float r = MathF.Sqrt(Next()), phi = Next() * MathF.Tau;
            float a = Mathf.Clamp(ShapeAngle, 0f, 90f) * Mathf.Deg2Rad * r;
            pos = new Vector3(MathF.Cos(phi) * r * ShapeRadius, MathF.Sin(phi) * r * ShapeRadius, 0f);
            dir = new Vector3(MathF.Cos(phi) * MathF.Sin(a), MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(a));
        }
        var t = Transform;
        _particles[_count++] = new Particle
        {
            Position = t.TransformPoint(pos),
            Velocity = t.TransformDirection(dir) * StartSpeed.Pick(Next()),
            StartColor = StartColor,
            StartSize = StartSize.Pick(Next()),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(Next())),
        };
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f, phi = Next() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    // xorshift32: cheap, seedable and separate from the shared generator.
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
