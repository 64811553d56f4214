namespace Brinehold.Text;

/// <summary>A straight (not premultiplied) 8-bit RGBA colour.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static TextColor White => new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static TextColor Black => new(0, 0, 0);

    /// <summary>From 0..1 channels (clamped; NaN reads as 0).</summary>
    public static TextColor FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
