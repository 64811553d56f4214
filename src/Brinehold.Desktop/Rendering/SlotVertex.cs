using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>A vertex of a draw over several textures: position, texture coordinates, colour and which texture unit it samples (and for blended draws, how it blends).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SlotVertex : IStreamVertex
{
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

    public static unsafe void DescribeAttributes()
    {
        int size = sizeof(SlotVertex);
        Rlgl.SetVertexAttribute(StreamVertex.PositionLocation, 3, StreamVertex.GlFloat, false, size, 0);
        Rlgl.EnableVertexAttribute(StreamVertex.PositionLocation);
        Rlgl.SetVertexAttribute(StreamVertex.TexCoordLocation, 2, StreamVertex.GlFloat, false, size, 12);
        Rlgl.EnableVertexAttribute(StreamVertex.TexCoordLocation);
        Rlgl.SetVertexAttribute(StreamVertex.ColorLocation, 4, StreamVertex.GlUnsignedByte, true, size, 20);
        Rlgl.EnableVertexAttribute(StreamVertex.ColorLocation);
        Rlgl.SetVertexAttribute(StreamVertex.TexCoord2Location, 1, StreamVertex.GlFloat, false, size, 24);
        Rlgl.EnableVertexAttribute(StreamVertex.TexCoord2Location);
    }
}
