namespace Brinehold.Engine.UI;

/// <summary>The tints of a control's states and how fast it changes between them (unscaled seconds).</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9607843f, 0.9607843f, 0.9607843f, 1f);
    public Color PressedColor = new(0.78431374f, 0.78431374f, 0.78431374f, 1f);
    public Color SelectedColor = new(0.9607843f, 0.9607843f, 0.9607843f, 1f);
    public Color DisabledColor = new(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f);
    public float ColorMultiplier = 1f;
    public float FadeDuration = 0.1f;
}
