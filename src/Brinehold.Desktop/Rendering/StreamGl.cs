using System.Runtime.InteropServices;

namespace Brinehold.Desktop.Rendering;

/// <summary>The OpenGL call the vertex streams draw with that Raylib does not offer: indexed triangles with 32-bit indices.</summary>
internal static class StreamGl
{
    [DllImport("libGL.so.1", EntryPoint = "glDrawElements")]
    public static extern void DrawElements(uint mode, int count, uint type, nint offset);
}
