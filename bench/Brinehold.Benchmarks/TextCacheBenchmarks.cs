using BenchmarkDotNet.Attributes;
using Brinehold.Text;

namespace Brinehold.Benchmarks;

/// <summary>What a label costs per frame when its bitmap is cached, and when it has to be drawn.</summary>
[MemoryDiagnoser]
public class TextCacheBenchmarks
{
    private const string Label = "سلاح اماده نیست! ۱۲۳";

    private static readonly TextLayoutOptions Options = new()
    {
        FontSize = 32,
        BoxWidth = 420,
        BoxHeight = 64,
        HorizontalAlignment = HorizontalTextAlignment.Center,
        VerticalAlignment = VerticalTextAlignment.Middle,
    };

    private TextFont _font = null!;
    private TextRenderCache _warm = null!;
    private TextRenderCache _single = null!;
    private int _reveal;

    [GlobalSetup]
    public void Setup()
    {
        _font = TextFont.Resolve(new TextSettings());
        var engine = new TextLayoutEngine(_font);
        _warm = new TextRenderCache(engine);
        _warm.GetOrRender(Label, Options, TextColor.White);
        // One slot and a changing reveal count: every call draws (layout and shaping stay cached).
        _single = new TextRenderCache(engine, capacity: 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _font.Dispose();

    [Benchmark(Baseline = true)]
    public TextBitmap Hit() => _warm.GetOrRender(Label, Options, TextColor.White);

    [Benchmark]
    public TextBitmap Miss() => _single.GetOrRender(Label, Options, TextColor.White, _reveal = (_reveal + 1) % 20);
}
