using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>A vertex of a draw over several textures: position, texture coordinates, colour and which texture unit it samples (and for blended draws, how it blends).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SlotVertex
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Raylib binds these attribute locations in every shader it links; the slot rides in the second texture coordinate.
    private const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3, TexCoord2Location = 5;

    public Vector3 Position;
    public Vector2 Uv;
    public uint Rgba;
    public float Slot;

    public SlotVertex(Vector3 position, Vector2 uv, uint rgba, float slot)
    {
        Position = position;
        Uv = uv;
        Rgba = rgba;
        Slot = slot;
    }

    /// <summary>Points the attributes of the bound vertex array at the bound buffer, in this layout.</summary>
    public static unsafe void DescribeAttributes()
    {
        int size = sizeof(SlotVertex);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, size, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, size, 12);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, size, 20);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(TexCoord2Location, 1, GlFloat, false, size, 24);
        Rlgl.EnableVertexAttribute(TexCoord2Location);
    }

    /// <summary>As Raylib's colour call stores it: each channel times 255, cut to a byte.</summary>
    public static uint Pack(EngineColor c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static byte Channel(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f);
}
