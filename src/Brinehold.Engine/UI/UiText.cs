using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A text label. The host draws it through the text pipeline (right-to-left shaping and bidi when
/// <see cref="RightToLeft"/>); the UI only measures it through <see cref="TextMeasurement.Measurer"/>.
/// The text is shown as it stands: no rich-text markup is interpreted.
/// </summary>
public sealed class UiText : Graphic, ILayoutElement
{
    [SerializeField] private string _text = "";

    /// <summary>The text; null is stored as "".</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font name for the host; null or empty uses the host's default font.</summary>
    public string? Font;
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Right-to-left paragraph (Persian): bidi runs and shaping in the host.</summary>
    public bool RightToLeft;

    /// <summary>Keeps digit runs left to right inside right-to-left text.</summary>
    public bool PreserveNumbers;

    /// <summary>Break lines to fit the width (otherwise lines run over).</summary>
    public bool WrapText = true;

    /// <summary>Pick the largest size in <see cref="AutoSizeMin"/>..<see cref="AutoSizeMax"/> that fits the rectangle.</summary>
    public bool AutoSize;
    public int AutoSizeMin = 10;
    public int AutoSizeMax = 40;

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing = 1f;

    /// <summary>Text elements shown from the start; negative shows all.</summary>
    public int MaxVisibleCharacters = -1;

    private (string Text, string? Font, int Size, Vector2 Rect, bool Wrap, float Spacing, bool Rtl, bool Auto, int Min, int Max) _resolvedKey;
    private int _resolvedSize;
    private TextLayoutInfo _resolvedLayout;
    private bool _hasResolved;

    /// <summary>Counts the measurer calls (to show that unchanged labels are not measured again).</summary>
    internal int MeasureCount;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the auto-size pick.</summary>
    public int ResolvedFontSize
    {
        get { Resolve(); return _resolvedSize; }
    }

    /// <summary>The layout at <see cref="ResolvedFontSize"/> within the rectangle's width.</summary>
    public TextLayoutInfo ResolvedLayout
    {
        get { Resolve(); return _resolvedLayout; }
    }

    /// <summary>Text elements in <see cref="Text"/>.</summary>
    public int TextElementCount => ResolvedLayout.TextElementCount;

    /// <summary>How many text elements are drawn.</summary>
    public int VisibleTextElementCount
    {
        get
        {
            int n = TextElementCount;
            return MaxVisibleCharacters < 0 ? n : Math.Min(n, MaxVisibleCharacters);
        }
    }

    public float MinWidth => 0f;
    public float PreferredWidth => Cached(ref _preferredWidthCache, 0f, false).Size.X;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Cached(ref _preferredHeightCache, RectTransform.Rect.Width, WrapText).Size.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    private (string Text, string? Font, int Size, float Width, bool Wrap, float Spacing, bool Rtl, TextLayoutInfo Info)? _preferredWidthCache, _preferredHeightCache;

    // Layout asks for preferred sizes every pass; an unchanged label is measured once.
    private TextLayoutInfo Cached(ref (string Text, string? Font, int Size, float Width, bool Wrap, float Spacing, bool Rtl, TextLayoutInfo Info)? cache,
        float width, bool wrap)
    {
        if (cache is { } c && c.Text == _text && c.Font == Font && c.Size == FontSize && c.Width == width && c.Wrap == wrap && c.Spacing == LineSpacing && c.Rtl == RightToLeft)
            return c.Info;
        var info = Measure(FontSize, width, wrap);
        cache = (_text, Font, FontSize, width, wrap, LineSpacing, RightToLeft, info);
        return info;
    }

    private TextLayoutInfo Measure(int size, float width, bool wrap)
    {
        MeasureCount++;
        return TextMeasurement.Measurer.Measure(new TextMeasureRequest(_text, Font, size, width, wrap, LineSpacing, RightToLeft));
    }

    private void Resolve()
    {
        var rect = Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        var key = (_text, Font, FontSize, rect, WrapText, LineSpacing, RightToLeft, AutoSize, AutoSizeMin, AutoSizeMax);
        if (_hasResolved && key == _resolvedKey) return;
        _resolvedKey = key;
        _hasResolved = true;
        if (!AutoSize)
        {
            _resolvedSize = Math.Max(0, FontSize);
            _resolvedLayout = Measure(_resolvedSize, rect.X, WrapText);
            return;
        }
        int lo = Math.Max(0, Math.Min(AutoSizeMin, AutoSizeMax)), hi = Math.Max(0, Math.Max(AutoSizeMin, AutoSizeMax));
        int best = lo;
        var bestLayout = Measure(lo, rect.X, WrapText);
        // Sizes that fit form a prefix of lo..hi, so a binary search finds the largest.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var layout = Measure(mid, rect.X, WrapText);
            if (layout.Size.X <= rect.X + 0.01f && layout.Size.Y <= rect.Y + 0.01f)
            {
                best = mid;
                bestLayout = layout;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        _resolvedSize = best;
        _resolvedLayout = bestLayout;
    }
}
