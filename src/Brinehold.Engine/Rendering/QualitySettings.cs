namespace Brinehold.Engine;

/// <summary>Static view of the running engine's quality levels and render scale.</summary>
public static class QualitySettings
{
    private static QualityState State => EngineRuntime.CurrentOrDefault.Rendering.Quality;

    /// <summary>The level names, lowest first.</summary>
    public static string[] Names => [.. State.Names];

    public static int GetQualityLevel() => State.Level;

    /// <summary>Replaces the level names (lowest first); the current level is clamped into the new list.</summary>
    public static void SetLevelNames(params string[] names) => State.SetNames(names);

    /// <summary>Selects a level (clamped into the list).</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => State.SetLevel(index, applyExpensiveChanges);

    /// <summary>The current level's factor on the far stand-ins' distances (see <see cref="QualityState.LodBias"/>).</summary>
    public static float LodBias => State.LodBias;

    /// <summary>Sets each level's factor on the far stand-ins' distances, lowest first.</summary>
    public static void SetLodBiases(params float[] biases) => State.SetLodBiases(biases);

    /// <summary>Render scale 0.5..2 of the 3D picture.</summary>
    public static float RenderScale
    {
        get => State.RenderScale;
        set => State.RenderScale = value;
    }

    public static event Action<int, int>? ActiveQualityLevelChanged
    {
        add => State.LevelChanged += value;
        remove => State.LevelChanged -= value;
    }
}
