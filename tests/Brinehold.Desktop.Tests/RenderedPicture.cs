using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>The bridge's off-screen picture of a world, read back as RGBA bytes (rows from the bottom).</summary>
internal static unsafe class RenderedPicture
{
    public static byte[] Read(RenderBridge bridge, RenderWorld world, int width, int height)
    {
        var target = bridge.Render(world, width, height);
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
