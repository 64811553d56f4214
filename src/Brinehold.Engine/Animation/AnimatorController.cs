namespace Brinehold.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: layers of states holding clips, with
/// transitions fired by named triggers or by a state's end. A controller is content, shared by
/// every animator that uses it; the playing state lives in each animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The first layer, made when the controller has none yet.</summary>
    public AnimatorLayer BaseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base");
}
