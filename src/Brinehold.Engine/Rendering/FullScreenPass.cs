namespace Brinehold.Engine;

/// <summary>
/// A full-screen pass: the host draws the picture so far through the fragment shader named by
/// the material's shader ("Hidden/Brinehold/DroneCameraEffect" runs
/// assets/shaders/passes/DroneCameraEffect.fs), with every float, colour and vector of the
/// material as a uniform of the same name, the picture as "texture0" and its size in pixels as
/// "_ScreenSize".
/// </summary>
public sealed class FullScreenPass
{
    public FullScreenPass(string name, Material material)
    {
        Name = name ?? "";
        Material = material ?? throw new ArgumentNullException(nameof(material));
    }

    public string Name { get; }
    public Material Material { get; }

    /// <summary>The file name (without extension) of the pass's fragment shader.</summary>
    public string ShaderFileName
    {
        get
        {
            var n = Material.Shader.Name;
            int slash = n.LastIndexOf('/');
            return slash >= 0 ? n[(slash + 1)..] : n;
        }
    }
}
