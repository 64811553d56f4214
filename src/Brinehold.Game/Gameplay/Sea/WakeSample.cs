namespace Brinehold.Gameplay;

/// <summary>One point of a wake trail, dropped at the stern.</summary>
public readonly struct WakeSample
{
    public WakeSample(Vector3 position, Vector3 right, float time, float strength)
    {
        Position = position;
        Right = right;
        Time = time;
        Strength = strength;
    }

    /// <summary>World position on the water.</summary>
    public Vector3 Position { get; }

    /// <summary>Horizontal unit vector across the ship when the sample was dropped.</summary>
    public Vector3 Right { get; }

    /// <summary>Game time of the drop, in seconds.</summary>
    public float Time { get; }

    /// <summary>0..1.</summary>
    public float Strength { get; }
}
