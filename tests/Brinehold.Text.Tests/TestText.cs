namespace Brinehold.Text.Tests;

/// <summary>One font and engines shared by the tests: resolving a system font is slow.</summary>
internal static class TestText
{
    /// <summary>The string the HUD shows when a weapon is not ready.</summary>
    public const string NotReady = "سلاح اماده نیست! ۱۲۳";

    public const string LongSentence =
        "کشتی های دشمن از افق نزدیک می شوند و تو باید پیش از آنکه به ساحل برسند همه را غرق کنی تا بندر در امان بماند";

    private static readonly Lazy<TextFont> s_font = new(() => TextFont.Resolve(new TextSettings()));
    private static readonly Lazy<TextLayoutEngine> s_engine = new(() => new TextLayoutEngine(Font));
    private static readonly Lazy<TextLayoutEngine> s_fallbackEngine = new(() => new TextLayoutEngine(Font, BidiAlgorithm.Fallback));

    public static TextFont Font => s_font.Value;

    public static TextLayoutEngine Engine => s_engine.Value;

    public static TextLayoutEngine EngineFor(string bidi) => bidi == "fallback" ? s_fallbackEngine.Value : s_engine.Value;

    public static TheoryData<string> BidiKinds => new() { "icu", "fallback" };

    public static bool IsArabicLetter(char c) => c is >= '\u0620' and <= '\u064A' or '\u067E' or '\u0686' or '\u0698' or '\u06A9' or '\u06AF' or '\u06CC';
}
