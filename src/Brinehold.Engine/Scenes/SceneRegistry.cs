namespace Brinehold.Engine;

/// <summary>
/// The scenes of one engine. A scene is a name and a builder that creates its objects; loading a
/// scene destroys the objects of the previous one (except persistent ones and templates), runs the
/// builder with creation hooks sorted by execution order, then raises <see cref="SceneLoaded"/>.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncSceneLoad> _asyncLoads = new();
    private string? _deferredLoad;
    private int _nextHandle = 1;

    internal SceneRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The scene new objects join; before any load, an unnamed start-up scene.</summary>
    public Scene ActiveScene { get; private set; } = new("", 0);

    /// <summary>Raised after a scene's objects were created and enabled, before their first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string? name) => !string.IsNullOrEmpty(name) && _builders.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>
    /// Loads a scene: at once when called outside a frame, else at the end of the current frame.
    /// Returns false (with an error) for a scene that is not registered.
    /// </summary>
    public bool Load(string name)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"[Engine] Scene '{name}' is not registered.");
            return false;
        }
        if (_runtime.InFrame) _deferredLoad = name;
        else LoadNow(name);
        return true;
    }

    /// <summary>Starts an asynchronous load; null (with an error) for a scene that is not registered.</summary>
    public AsyncSceneLoad? LoadAsync(string name)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"[Engine] Scene '{name}' is not registered.");
            return null;
        }
        var op = new AsyncSceneLoad(name);
        _asyncLoads.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (_deferredLoad is { } name)
        {
            _deferredLoad = null;
            LoadNow(name);
        }
        if (_asyncLoads.Count == 0) return;
        var op = _asyncLoads[0];
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + AsyncSceneLoad.ProgressStep);
            return;
        }
        if (!op.AllowSceneActivation) return;
        _asyncLoads.RemoveAt(0);
        LoadNow(op.SceneName);
        op.Complete();
    }

    private void LoadNow(string name)
    {
        var first = !ActiveScene.IsValid;
        if (first) _runtime.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
        _runtime.UnloadSceneObjects();
        ActiveScene = new Scene(name, _nextHandle++);
        _runtime.BeginCreationBatch();
        try
        {
            _builders[name]();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] Building scene '{name}' failed");
        }
        finally
        {
            _runtime.EndCreationBatch();
        }
        EventDispatch.Raise(SceneLoaded, ActiveScene, "[Engine] Scene-loaded handler failed");
        if (first) _runtime.RunLaunchHooks(LaunchPhase.AfterFirstScene);
    }
}
