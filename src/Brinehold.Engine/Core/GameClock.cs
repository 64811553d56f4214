namespace Brinehold.Engine;

/// <summary>
/// The frame clock of one engine: scaled game time that stops at time scale 0, unscaled time,
/// real time since start-up, frame count, the fixed physics step and the maximum frame delta.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start-up, as a double so long runs keep precision.</summary>
    public double GameTimeExact { get; private set; }
    public double UnscaledTimeExact { get; private set; }
    public double RealtimeSinceStartup { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>The physics step in seconds (game time).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest game-time step one frame may take.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"[Engine] Time scale {value} ignored; it must be 0 or more.");
                return;
            }
            _timeScale = MathF.Min(value, 100f);
        }
    }

    /// <summary>Advances by one frame of <paramref name="realDelta"/> seconds of wall time.</summary>
    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeExact += unscaled;
        DeltaTime = unscaled * _timeScale;
        GameTimeExact += DeltaTime;
        FrameCount++;
    }

    internal void Reset()
    {
        GameTimeExact = UnscaledTimeExact = RealtimeSinceStartup = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
    }
}
