/*
 * Turns a list of vector shapes into texture pixels. Paint draws the shapes in order onto a
 * premultiplied bitmap, so later ones cover earlier ones, converts the result to straight alpha in
 * a byte array, and copies that into the target with its rows reversed. Draw picks the Skia call
 * for a shape, with MakePaint and the ToSkia overloads translating its paint, path and colours.
 * Native Skia objects are released by whichever method receives them.
 */
using System.Runtime.InteropServices;
using Brinehold.Engine;
using SkiaSharp;

namespace Brinehold.Desktop.Ui;

/// <summary>
/// Paints the game's vector drawings with Skia, anti-aliased, into the engine texture: drawn top
/// row first as art is, then copied bottom row first as the engine stores pixels, with straight
/// (not premultiplied) alpha as the UI blends it.
/// </summary>
internal sealed class SkiaSpritePainter : ISpritePainter
{
    public void Paint(SpriteDrawing drawing, Brinehold.Engine.Texture2D target)
    {
        int w = target.Width, h = target.Height;
        // Skia blends onto premultiplied pixels; the straight alpha the engine wants is made
        // afterwards by ReadPixels.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var shape in drawing.Shapes) Draw(canvas, shape);
        }

        var rows = new byte[w * h * 4];
        // Pinned because Skia writes through a raw address, and the garbage collector must not
        // move the array meanwhile. The finally block unpins it even when the conversion fails.
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            // Divides colour by alpha: a premultiplied red of 128 at alpha 128 comes out as 255 at
            // alpha 128.
            if (!pixmap.ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), w * 4))
                throw new InvalidOperationException("Skia could not convert the painted sprite to straight alpha.");
        }
        finally
        {
            handle.Free();
        }
        var pixels = target.RawPixels;
        int stride = w * 4;
        // With h = 4, source row 0 goes to row 3 and row 3 to row 0. The target must hold at least
        // w * h * 4 bytes, or Slice throws.
        for (int y = 0; y < h; y++)
            rows.AsSpan(y * stride, stride).CopyTo(pixels.Slice((h - 1 - y) * stride, stride));
    }

    private static void Draw(SKCanvas canvas, SpriteShape shape)
    {
        using var paint = MakePaint(shape.Paint);
        var b = shape.Bounds;
        var rect = new SKRect(b.XMin, b.YMin, b.XMax, b.YMax);
        switch (shape.Kind)
        {
            case SpriteShapeKind.Rect:
                if (shape.Radius > 0f) canvas.DrawRoundRect(rect, shape.Radius, shape.Radius, paint);
                else canvas.DrawRect(rect, paint);
                break;
            case SpriteShapeKind.Ellipse:
                canvas.DrawOval(rect, paint);
                break;
            case SpriteShapeKind.Arc:
                // The fourth argument joins the arc to the centre: a filled arc becomes a pie
                // wedge, a stroked one stays an open curve.
                canvas.DrawArc(rect, shape.StartAngle, shape.SweepAngle, !shape.Paint.IsStroke, paint);
                break;
            // A path shape without a path matches no case and draws nothing.
            case SpriteShapeKind.Path when shape.Path is not null:
                using (var path = ToSkia(shape.Path)) canvas.DrawPath(path, paint);
                break;
        }
    }

    /// <summary>
    /// The caller owns the returned paint and disposes it.
    /// </summary>
    private static SKPaint MakePaint(SpritePaint p)
    {
        var paint = new SKPaint
        {
            IsAntialias = true,
            Style = p.IsStroke ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
            StrokeWidth = p.IsStroke ? p.StrokeWidth : 0f,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            Color = ToSkia(p.Color),
        };
        if (p.Gradient)
        {
            // Null positions spread the two colours evenly from start to end; Clamp continues the
            // end colours beyond those points.
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(p.GradientStart.X, p.GradientStart.Y), new SKPoint(p.GradientEnd.X, p.GradientEnd.Y),
                new[] { ToSkia(p.Color), ToSkia(p.Color2) }, null, SKShaderTileMode.Clamp);
        }
        return paint;
    }

    private static SKPath ToSkia(SpritePath source)
    {
        using var path = new SKPathBuilder();
        foreach (var c in source.Commands)
        {
            switch (c.Verb)
            {
                case SpritePathVerb.MoveTo: path.MoveTo(c.Point.X, c.Point.Y); break;
                case SpritePathVerb.LineTo: path.LineTo(c.Point.X, c.Point.Y); break;
                // Skia takes control points first and the end point last.
                case SpritePathVerb.QuadTo: path.QuadTo(c.Control1.X, c.Control1.Y, c.Point.X, c.Point.Y); break;
                case SpritePathVerb.CubicTo:
                    path.CubicTo(c.Control1.X, c.Control1.Y, c.Control2.X, c.Control2.Y, c.Point.X, c.Point.Y);
                    break;
                case SpritePathVerb.Close: path.Close(); break;
            }
        }
        // Detach hands the finished path to the caller, so it outlives the builder disposed here.
        return path.Detach();
    }

    private static SKColor ToSkia(Brinehold.Engine.Color c) => new(
        Brinehold.Engine.Color.ToByte(c.R), Brinehold.Engine.Color.ToByte(c.G), Brinehold.Engine.Color.ToByte(c.B), Brinehold.Engine.Color.ToByte(c.A));
}
