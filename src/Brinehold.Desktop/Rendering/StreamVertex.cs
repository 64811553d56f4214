using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>A world-space vertex of the blended pass: position, texture coordinates, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StreamVertex : IStreamVertex
{
    internal const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Raylib binds these attribute locations in every shader it links.
    internal const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3, TexCoord2Location = 5;

    public Vector3 Position;
    public Vector2 Uv;
    public uint Rgba;

    public StreamVertex(Vector3 position, Vector2 uv, uint rgba)
    {
        Position = position;
        Uv = uv;
        Rgba = rgba;
    }

    public static unsafe void DescribeAttributes()
    {
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, sizeof(StreamVertex), 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, sizeof(StreamVertex), 12);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, sizeof(StreamVertex), 20);
        Rlgl.EnableVertexAttribute(ColorLocation);
    }

    /// <summary>As Raylib's colour call stores it: each channel times 255, cut to a byte.</summary>
    public static uint Pack(EngineColor c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static byte Channel(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f);
}
