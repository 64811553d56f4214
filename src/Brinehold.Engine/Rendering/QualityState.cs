namespace Brinehold.Engine;

/// <summary>The quality levels of one engine, the current one and the render scale (see <see cref="QualitySettings"/>).</summary>
public sealed class QualityState
{
    private string[] _names = ["Low", "Medium", "High"];
    // The lowest level draws far stand-ins from half their distance: on a weak device triangles
    // cost more than pixels. A level without an entry draws them at their own distance.
    private float[] _lodBiases = [0.5f, 1f, 1f];
    private int _level = 2;
    private float _renderScale = 1f;

    /// <summary>Raised with the previous and the new level when the level changes.</summary>
    public event Action<int, int>? LevelChanged;

    public IReadOnlyList<string> Names => _names;

    public int Level => _level;

    /// <summary>Whether the last level change asked for expensive changes too (kept for the host).</summary>
    public bool LastChangeWasExpensive { get; private set; } = true;

    /// <summary>Replaces the list of levels; the current level is clamped into it.</summary>
    public void SetNames(IEnumerable<string> names)
    {
        var list = names?.Where(n => n is not null).ToArray() ?? [];
        if (list.Length == 0)
        {
            Log.Warning("[Render] A quality level list needs at least one name; keeping the current list.");
            return;
        }
        _names = list;
        _lodBiases = [];
        _level = Math.Clamp(_level, 0, _names.Length - 1);
    }

    /// <summary>
    /// The current level's factor on the distances from which renderers draw their far stand-ins
    /// (see <see cref="MeshRenderer.FarMesh"/>): below 1 they take over nearer the camera.
    /// </summary>
    public float LodBias => _level < _lodBiases.Length ? _lodBiases[_level] : 1f;

    /// <summary>Sets the far stand-ins' distance factor of each level, lowest first (0.1..4; missing levels 1).</summary>
    public void SetLodBiases(params float[] biases) =>
        _lodBiases = [.. (biases ?? []).Select(b => float.IsFinite(b) ? Math.Clamp(b, 0.1f, 4f) : 1f)];

    /// <summary>Selects a level; an index outside the list is clamped into it with a warning.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= _names.Length)
        {
            Log.Warning($"[Render] Quality level {index} does not exist; using the nearest of {_names.Length}.");
            index = Math.Clamp(index, 0, _names.Length - 1);
        }
        LastChangeWasExpensive = applyExpensiveChanges;
        if (index == _level) return;
        int old = _level;
        _level = index;
        EventDispatch.Raise(LevelChanged, old, index, "[Render] Quality change handler failed");
    }

    /// <summary>The 3D picture's resolution as a multiple of the window's, 0.5..2 (the host scales it back up).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
}
