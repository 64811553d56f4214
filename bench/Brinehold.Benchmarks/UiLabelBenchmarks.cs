/*
 * Measures one UI frame over a grid of labels and checks that unchanged text is not measured
 * again. Setup installs a counting measurer in the static TextMeasurement.Measurer and builds the
 * draw list once; each Frame then optionally rewrites the texts, rebuilds the list and compares
 * the counter before and after.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Text;
using Brinehold.UI;

namespace Brinehold.Benchmarks;

/// <summary>
/// One UI frame (layout and draw list) of 200 auto-sized Persian labels measured by the shaping
/// text engine: labels that keep their text against labels whose text changes every frame.
/// Unchanged labels must not be measured (so not shaped) again.
/// </summary>
[MemoryDiagnoser]
public class UiLabelBenchmarks
{
    private const int Labels = 200;

    private sealed class ShapingMeasurer(TextLayoutEngine engine) : ITextMeasurer
    {
        public long Calls;

        public TextLayoutInfo Measure(in TextMeasureRequest r)
        {
            Calls++;
            // Without wrapping, or with no positive width, the text is measured as if the line had
            // no end.
            var size = engine.Measure(r.Text, r.FontSize, r.Wrap && r.MaxWidth > 0 ? r.MaxWidth : float.PositiveInfinity, r.LineSpacing, r.RightToLeft);
            return new TextLayoutInfo(new Vector2(size.Width, size.Height), 1, TextMeasurement.CountTextElements(r.Text));
        }
    }

    private EngineRuntime _engine = null!;
    private TextFont _font = null!;
    private ShapingMeasurer _measurer = null!;
    private UiText[] _labels = null!;
    private readonly UiDrawList _drawList = new();
    private int _frame;

    [Params(false, true)]
    public bool TextChangesEveryFrame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        _font = TextFont.Resolve(new TextSettings());
        // Sixteen entries cannot hold 200 different texts, so the engine's cache cannot hide
        // repeated measuring.
        _measurer = new ShapingMeasurer(new TextLayoutEngine(_font, cacheCapacity: 16));
        TextMeasurement.Measurer = _measurer;
        var canvas = UiFactory.CreateScreenCanvas("hud");
        var grid = UiFactory.CreateRect("grid", canvas.Transform);
        grid.Stretch();
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(260, 90);
        _labels = new UiText[Labels];
        for (int i = 0; i < Labels; i++)
        {
            var cell = UiFactory.CreateRect("cell" + i, grid);
            var label = GameplayUiText.CreateLabel(cell, "امتیاز " + GameplayUiText.FormatNumber(i), 40);
            label.RightToLeft = true;
            _labels[i] = label;
        }
        // This first build measures the new labels, so the benchmark's frames start with nothing
        // pending.
        _drawList.Build(_engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The measurer is static and uses the font, so it is detached before the font is disposed.
        TextMeasurement.Measurer = null!;
        _engine.Dispose();
        _font.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        // Setup used 0 to 199, frame 1 writes 200 to 399 and frame 2 writes 400 to 599, so each
        // label's text really changes.
        if (TextChangesEveryFrame)
            for (int i = 0; i < _labels.Length; i++) _labels[i].Text = "امتیاز " + GameplayUiText.FormatNumber(_frame * Labels + i);
        long before = _measurer.Calls;
        _drawList.Build(_engine);
        if (!TextChangesEveryFrame && _measurer.Calls != before)
            throw new InvalidOperationException("Unchanged labels were measured again.");
        return _drawList.Commands.Count;
    }
}
