using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A label for the host to draw: lay <see cref="Text"/> out at <see cref="FontSize"/> × <see cref="PixelScale"/>
/// pixels into the rectangle given by <see cref="Corners"/> (screen pixels, y from the bottom: lower
/// left, upper left, upper right, lower right), aligned, wrapped and spaced as given, and draw
/// only its first <see cref="VisibleTextElements"/> text elements.
/// </summary>
public sealed class UiTextDraw
{
    public string Text = "";
    public string? Font;
    /// <summary>The font size in canvas units (auto-size already applied).</summary>
    public float FontSize;
    /// <summary>Screen pixels per canvas unit.</summary>
    public float PixelScale = 1f;
    /// <summary>
    /// Screen pixels per canvas unit of the label's canvas itself, before the label's own scale: where
    /// <see cref="PixelScale"/> differs, the label (or a parent) is scaled, often by an animation.
    /// </summary>
    public float CanvasPixelScale = 1f;
    public TextAnchor Alignment;
    public bool RightToLeft;
    public bool PreserveNumbers;
    public bool Wrap;
    public float LineSpacing = 1f;
    /// <summary>Text elements to draw from the start; all when it equals the text's count.</summary>
    public int VisibleTextElements;
    /// <summary>The colour with the tint and the canvas groups' alpha applied.</summary>
    public Color Color;
    public Vector2[] Corners = new Vector2[4];
    /// <summary>The rectangle's corners in world space, in the order of <see cref="Corners"/>.</summary>
    public Vector3[] WorldCorners = new Vector3[4];
    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size;
}
