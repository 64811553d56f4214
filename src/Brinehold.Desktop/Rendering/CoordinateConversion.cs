using System.Runtime.InteropServices;
using Brinehold.Engine;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, +z forward) meets Raylib's
/// right-handed OpenGL convention. Everything the host draws keeps its left-handed positions,
/// normals and model matrices; only the view matrix changes: world → camera space (left-handed,
/// looking along +z), then z negated, which gives the right-handed view space OpenGL expects
/// (looking along −z). The camera looks along the negated axis, so the picture keeps x to the
/// right and y up: nothing is mirrored on screen, and the game's front faces stay clockwise as
/// seen by the viewer. OpenGL's default front face is counter-clockwise, so 3D drawing runs
/// between <see cref="BeginWorld"/> and <see cref="EndWorld"/>, which make clockwise the front.
///
/// Matrices here are System.Numerics row-vector matrices; Raylib-cs takes column-vector ones, so
/// <see cref="ToRaylib"/> transposes them on the way out.
/// </summary>
internal static class CoordinateConversion
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>View matrix for left-handed world points: camera space with z negated.</summary>
    public static Matrix4x4 ViewMatrix(Camera camera) => camera.WorldToCameraMatrix * s_flipZ;

    private const uint GlClockwise = 0x0900;
    private const uint GlCounterClockwise = 0x0901;

    [DllImport("libGL.so.1", EntryPoint = "glFrontFace")]
    private static extern void GlFrontFace(uint mode);

    /// <summary>Before drawing the world: clockwise triangles are the front.</summary>
    public static void BeginWorld() => GlFrontFace(GlClockwise);

    /// <summary>
    /// For one draw with a model matrix that mirrors (negative determinant): a mirror turns every
    /// triangle's winding around on screen, so the front is counter-clockwise until <see cref="BeginWorld"/>.
    /// </summary>
    public static void BeginMirrored() => GlFrontFace(GlCounterClockwise);

    /// <summary>After the world: Raylib's own 2D drawing expects the OpenGL default again.</summary>
    public static void EndWorld() => GlFrontFace(GlCounterClockwise);

    /// <summary>A row-vector matrix as Raylib-cs expects it.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
