using System.Runtime.InteropServices;

namespace Brinehold.Desktop.Rendering;

/// <summary>The OpenGL calls Raylib does not offer: indexed triangles with 32-bit indices, and handing the queued frame to the driver.</summary>
internal static class StreamGl
{
    /// <summary>Starts the driver on everything queued so far without waiting for it.</summary>
    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    public static extern void Flush();

    [DllImport("libGL.so.1", EntryPoint = "glDrawElements")]
    public static extern void DrawElements(uint mode, int count, uint type, nint offset);
}
