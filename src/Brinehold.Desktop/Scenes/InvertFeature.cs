using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>Queues the "Hidden/Brinehold/Invert" pass for the main camera: the pass scene's proof that the hook runs.</summary>
public sealed class InvertFeature : RenderFeature
{
    private readonly Material _material = new("Hidden/Brinehold/Invert") { Name = "Invert" };

    public InvertFeature() => _material.SetFloat("_Amount", 1f);

    public override void AddPasses(Camera camera, List<FullScreenPass> passes)
    {
        if (camera == Camera.Main) passes.Add(new FullScreenPass("Invert", _material));
    }
}
