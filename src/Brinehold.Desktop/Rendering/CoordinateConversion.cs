using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, +z forward) meets Raylib's
/// right-handed OpenGL convention. Everything the host draws keeps its left-handed positions,
/// normals and model matrices; only the view matrix changes: world → camera space (left-handed,
/// looking along +z), then z negated, which gives the right-handed view space OpenGL expects
/// (looking along −z). The mirror also turns the game's clockwise front faces into OpenGL's
/// counter-clockwise ones, so back-face culling needs no other change.
///
/// Matrices here are System.Numerics row-vector matrices; Raylib-cs takes column-vector ones, so
/// <see cref="ToRaylib"/> transposes them on the way out.
/// </summary>
internal static class CoordinateConversion
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>View matrix for left-handed world points: camera space with z negated.</summary>
    public static Matrix4x4 ViewMatrix(Camera camera) => camera.WorldToCameraMatrix * s_flipZ;

    /// <summary>A row-vector matrix as Raylib-cs expects it.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
