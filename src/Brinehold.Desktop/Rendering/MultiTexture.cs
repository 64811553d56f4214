using Brinehold.Engine;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Programs that sample one of several textures per vertex from a sampler array (GLSL 4.00). A
/// driver without it gets the same program as GLSL 3.30 with ONE_TEXTURE defined, and its draws
/// then take one texture each.
/// </summary>
internal static class MultiTexture
{
    private static readonly string[] s_array = ["textures[0]", "textures[1]", "textures[2]", "textures[3]", "textures[4]", "textures[5]", "textures[6]", "textures[7]"];

    /// <summary>The program and how many textures one of its draws takes.</summary>
    public static (Shader Program, int Units) Load(ShaderLibrary library, string vertexFile, string fragmentFile, string what)
    {
        try
        {
            return (library.Load(vertexFile, fragmentFile), UiBatch.Units);
        }
        catch (ShaderLoadException e)
        {
            Log.Warning($"[Render] {what} drawn one texture a draw: {e.Message}");
            return (library.Load(vertexFile, fragmentFile, ["ONE_TEXTURE"], "330"), 1);
        }
    }

    /// <summary>The uniform name of texture unit <paramref name="unit"/> in a program loaded for <paramref name="units"/> units.</summary>
    public static string Sampler(int units, int unit) => units > 1 ? s_array[unit] : "texture0";
}
