/*
 * Turns laid-out glyphs into a straight-alpha pixel array in stages. Rasterize first measures ink
 * to fix the bitmap's size and origin, DrawGlyphs then paints the revealed glyphs opaque on a
 * premultiplied Skia surface, the result is converted into a managed byte array, and ApplyOpacity
 * scales its alpha last. Nothing is kept between calls, so a caller such as TextRenderCache has to
 * hold on to the result.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Brinehold.Text;

/// <summary>Draws laid-out text into RGBA8 bitmaps with Skia.</summary>
public static class TextRasterizer
{
    /// <summary>Largest bitmap side; larger boxes are cut to it (with a warning).</summary>
    public const int MaxDimension = 4096;

    /// <summary>
    /// Draws the glyphs of the first <paramref name="maxVisibleTextElements"/> text elements in
    /// <paramref name="color"/>. The bitmap covers the box and any glyph ink outside it; its size
    /// does not depend on the reveal count, so a typing effect keeps one size.
    /// </summary>
    public static TextBitmap Rasterize(TextLayout layout, TextColor color, int maxVisibleTextElements = TextLayout.RevealAll)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var revealed = layout.ClampReveal(maxVisibleTextElements);
        var glyphs = layout.GlyphSpan;
        using var font = layout.Font.CreateSkiaFont(layout.FontSize);

        var ids = new ushort[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++) ids[i] = glyphs[i].GlyphId;

        float left = 0f, top = 0f, right = layout.BoxWidth, bottom = layout.BoxHeight;
        if (glyphs.Length > 0)
        {
            var widths = new float[glyphs.Length];
            var bounds = new SKRect[glyphs.Length];
            font.GetGlyphWidths(ids, widths, bounds, null);
            for (var i = 0; i < glyphs.Length; i++)
            {
                // Ink bounds are relative to the glyph's origin on the baseline, hence the added
                // position. Glyphs without ink, such as spaces, are skipped.
                var ink = bounds[i];
                if (ink.IsEmpty) continue;
                left = Math.Min(left, glyphs[i].X + ink.Left);
                top = Math.Min(top, glyphs[i].Y + ink.Top);
                right = Math.Max(right, glyphs[i].X + ink.Right);
                bottom = Math.Max(bottom, glyphs[i].Y + ink.Bottom);
            }
        }

        // Rounds outward so partly covered edge pixels are kept: ink from -2.3 to 100.2 gives x0 =
        // -3 and a width of 101 + 3 = 104. The minimum of 1 keeps the bitmap valid for empty text
        // in a zero-sized box.
        var x0 = (int)MathF.Floor(left);
        var y0 = (int)MathF.Floor(top);
        var width = Math.Max(1, (int)MathF.Ceiling(right) - x0);
        var height = Math.Max(1, (int)MathF.Ceiling(bottom) - y0);
        if (width > MaxDimension || height > MaxDimension)
        {
            TextLog.WarningOnce(FormattableString.Invariant(
                $"[Text] Text bitmap of {width}x{height} px is larger than {MaxDimension} px; it is cut."));
            // The origin stays put, so the cut removes pixels at the right and bottom.
            width = Math.Min(width, MaxDimension);
            height = Math.Min(height, MaxDimension);
        }

        var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(drawInfo);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Subtracting the origin moves layout point (x0, y0) to pixel (0, 0); with x0 = -3 a
            // glyph at X 0 is drawn at 3.
            DrawGlyphs(canvas, font, glyphs, ids, revealed, -x0, -y0, color);
        }

        var pixels = new byte[width * height * 4];
        var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw address, so the array is pinned against the garbage collector
        // during the copy; the finally block unpins it on failure too.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(outInfo, handle.AddrOfPinnedObject(), width * 4))
                throw new InvalidOperationException("Skia could not convert the text bitmap to straight alpha.");
        }
        finally
        {
            handle.Free();
        }
        if (color.A < 255) ApplyOpacity(pixels, color.A);
        return new TextBitmap(layout, width, height, x0, y0, pixels, revealed);
    }

    private static void ApplyOpacity(byte[] pixels, byte alpha)
    {
        // Index 3 is the first alpha byte. Adding 127 rounds to nearest: 200 at opacity 128 is
        // (25600 + 127) / 255 = 100, and 255 gives exactly 128. Colour bytes need no change
        // because the alpha is already straight.
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = (byte)((pixels[i] * alpha + 127) / 255);
    }

    private static void DrawGlyphs(
        SKCanvas canvas,
        SKFont font,
        ReadOnlySpan<PositionedGlyph> glyphs,
        ushort[] ids,
        int revealed,
        float dx,
        float dy,
        TextColor color)
    {
        var visibleIds = new List<ushort>(glyphs.Length);
        var points = new List<SKPoint>(glyphs.Length);
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Reveal is counted in text elements, not glyphs, so the glyphs of one element appear
            // together.
            if (glyphs[i].TextElement >= revealed) continue;
            visibleIds.Add(ids[i]);
            points.Add(new SKPoint(glyphs[i].X + dx, glyphs[i].Y + dy));
        }
        if (visibleIds.Count == 0) return;

        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(CollectionsMarshal.AsSpan(visibleIds), font, CollectionsMarshal.AsSpan(points));
        using var blob = builder.Build();
        if (blob is null) return;
        using var paint = new SKPaint
        {
            // Opaque here, opacity afterwards: joined letters overlap, and translucent glyphs drawn
            // one by one would leave darker seams where they meet.
            Color = new SKColor(color.R, color.G, color.B, 255),
            IsAntialias = true,
            Style = SKPaintStyle.Fill,
        };
        canvas.DrawText(blob, 0f, 0f, paint);
    }
}
