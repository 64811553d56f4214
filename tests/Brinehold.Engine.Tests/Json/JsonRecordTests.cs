/*
 * Checks JsonRecord, which writes the fields of a plain object as JSON and reads them back. Sample
 * covers a wide range of field kinds, with its expected text in SampleGolden, and the smaller
 * record types cover single concerns. Several tests read into an object and then compare its
 * written text with that constant or with its text from before. A problem in a single field is
 * skipped with a warning, caught by a LogCapture started beforehand, while unreadable text is
 * refused as a whole.
 */
using System.Numerics;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Json;

public class JsonRecordTests
{
    public enum Tint
    {
        Red = 0,
        /// <summary>
        /// A value other than its position, so the 7 in the expected text shows that the number is
        /// written, not the index or the name.
        /// </summary>
        Blue = 7,
    }

    public class Stack
    {
        public string CardId = "card";
        public int Count = 1;
    }

    public class Sample
    {
        /// <summary>
        /// Neither the constant nor the static field belongs to an instance, and neither appears in
        /// SampleGolden.
        /// </summary>
        public const int Constant = 9;
        public static int Shared = 4;

        public int I = 3;
        public long L = 1L << 40;
        public float F = 0.5f;
        public double D = 0.25;
        public bool B = true;
        public string S = "ناوی ۱۲";
        public string? NullText;
        public Tint E = Tint.Blue;
        public int[] Ints = [1, 2];
        public string?[] Slots = ["a", null];
        public int[]? NullArray;
        public List<Stack> Stacks = [new Stack()];
        public List<string>? NullList;
        public Stack? Nested;
        /// <summary>
        /// From here on no member is written: a readonly field, a field marked NonSerialized,
        /// properties and a private field.
        /// </summary>
        public readonly int ReadOnly = 5;
        [NonSerialized] public int RunTimeOnly = 6;
        public int Property { get; set; } = 8;
        private int _hidden = 7;

        public int Hidden => _hidden;
    }

    /// <summary>
    /// Null members are not written as null: a null text becomes an empty one, a null array or list
    /// becomes [], and the null Nested becomes a default Stack. The enum is written as its number.
    /// </summary>
    private const string SampleGolden =
        """{"I":3,"L":1099511627776,"F":0.5,"D":0.25,"B":true,"S":"ناوی ۱۲","NullText":"","E":7,"Ints":[1,2],"Slots":["a",""],"NullArray":[],"Stacks":[{"CardId":"card","Count":1}],"NullList":[],"Nested":{"CardId":"card","Count":1}}""";

    [Fact]
    public void WritesEveryFieldKindInDeclarationOrder()
    {
        Assert.Equal(SampleGolden, JsonRecord.ToJson(new Sample()));
    }

    [Fact]
    public void UtfEightIntoACallersBufferIsTheSameTextAndReusesTheBuffer()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(16);
        JsonRecord.WriteUtf8(new Sample(), buffer);
        Assert.Equal(SampleGolden, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        // The text writer of the same thread still writes into its own buffer afterwards.
        Assert.Equal(SampleGolden, JsonRecord.ToJson(new Sample()));
        // Rewinds the buffer without replacing it; the check below shows that nothing of the
        // longer first record is left in the result.
        buffer.ResetWrittenCount();
        JsonRecord.WriteUtf8(new Stack(), buffer);
        Assert.Equal("""{"CardId":"card","Count":1}""", System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    [Fact]
    public void ReadingBackGivesTheSameRecord()
    {
        var original = new Sample { I = -5, L = long.MinValue, F = 3.25f, S = "", E = Tint.Red, Ints = [], Nested = new Stack { Count = 9 } };
        var text = JsonRecord.ToJson(original);
        var copy = JsonRecord.FromJson<Sample>(text)!;
        // Compares texts, not objects, because null members come back as empty values, which
        // differ in memory but not as JSON.
        Assert.Equal(text, JsonRecord.ToJson(copy));
        Assert.Equal((-5, long.MinValue, Tint.Red, 9), (copy.I, copy.L, copy.E, copy.Nested!.Count));
    }

    [Fact]
    public void PrettyTextHoldsTheSameRecord()
    {
        var pretty = JsonRecord.ToJson(new Sample(), pretty: true);
        Assert.Contains('\n', pretty);
        Assert.Equal(SampleGolden, JsonRecord.ToJson(JsonRecord.FromJson<Sample>(pretty)!));
    }

    public class Floats
    {
        public float F;
        public double D;
    }

    /// <summary>
    /// A float cannot hold 16777217, so that row already arrives as 16777216. Negative zero is a
    /// reason to compare bits, as it equals zero under ==.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(16777217f)]
    [InlineData(-0f)]
    public void FloatsReadBackToTheSameBits(float value)
    {
        var text = JsonRecord.ToJson(new Floats { F = value, D = value / 3.0 });
        var back = JsonRecord.FromJson<Floats>(text)!;
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.F));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value / 3.0), BitConverter.DoubleToInt64Bits(back.D));
    }

    [Fact]
    public void FloatsAreWrittenInTheirShortestForm()
    {
        // Widening 0.1f to a double would give 0.10000000149011612, so the float has to be
        // formatted as a float.
        Assert.Equal("""{"F":0.1,"D":0.1}""", JsonRecord.ToJson(new Floats { F = 0.1f, D = 0.1 }));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteNumbersAreWrittenAsZeroWithAWarning(float value)
    {
        using var log = LogCapture.Start();
        Assert.Equal("""{"F":0,"D":0}""", JsonRecord.ToJson(new Floats { F = value, D = value }));
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("Floats.", StringComparison.Ordinal)));
    }

    public class Base
    {
        public int A = 1;
    }

    public class Derived : Base
    {
        public int B = 2;
        public Vector3 Position = new(1, 2, 3);
    }

    [Fact]
    public void BaseFieldsComeFirstAndStructsAreNestedRecords()
    {
        Assert.Equal("""{"A":1,"B":2,"Position":{"X":1,"Y":2,"Z":3}}""", JsonRecord.ToJson(new Derived()));
        var target = new Derived();
        // Only Y is present, so X and Z keep their values: (1, 2, 3) becomes (1, 9, 3).
        JsonRecord.Overwrite("""{"Position":{"Y":9}}""", target);
        Assert.Equal(new Vector3(1, 9, 3), target.Position);
    }

    public class WithDictionary
    {
        public int Before = 1;
        public Dictionary<string, int> Map = new() { ["a"] = 1 };
        public DateTime When;
        public int After = 2;
    }

    [Fact]
    public void UnsupportedFieldTypesAreSkippedWithAWarning()
    {
        using var log = LogCapture.Start();
        Assert.Equal("""{"Before":1,"After":2}""", JsonRecord.ToJson(new WithDictionary()));
        Assert.Contains(log.Warnings, w => w.Contains("WithDictionary.Map", StringComparison.Ordinal) && w.Contains("dictionaries", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("WithDictionary.When", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null Next is written as a default Chain, whose own Next is null again, so writing would
    /// not end without a depth limit.
    /// </summary>
    public class Chain
    {
        public int V = 1;
        public Chain? Next;
    }

    [Fact]
    public void ASelfNestingRecordStopsAtTheDepthLimit()
    {
        using var log = LogCapture.Start();
        var text = JsonRecord.ToJson(new Chain());
        // The deepest level writes null in place of another record, and then each of the MaxDepth
        // open objects is closed.
        Assert.EndsWith("\"Next\":null" + new string('}', RecordCodec<Chain>.MaxDepth), text);
        Assert.Contains(log.Warnings, w => w.Contains("nested deeper", StringComparison.Ordinal));
    }

    [Fact]
    public void OverwriteChangesOnlyThePresentKeys()
    {
        var target = new Sample { I = 11, S = "keep", Nested = new Stack { CardId = "keep", Count = 2 } };
        var stacks = target.Stacks;

        Assert.True(JsonRecord.TryOverwrite("""{"L":5,"Nested":{"Count":3},"Unknown":{"deep":[1]},"B":false}""", target, out var error));

        Assert.Null(error);
        Assert.Equal((11, 5L, "keep", false), (target.I, target.L, target.S, target.B));
        Assert.Equal(("keep", 3), (target.Nested.CardId, target.Nested.Count));
        // Stacks is absent from the text, so even the list instance stays the same.
        Assert.Same(stacks, target.Stacks);
    }

    [Fact]
    public void AbsentKeysKeepTheConstructorDefaults()
    {
        var record = JsonRecord.FromJson<Sample>("""{"I":42,"Extra":true}""")!;
        Assert.Equal(42, record.I);
        // Apart from I, the text equals that of a new Sample, so absent fields keep what the
        // initialisers gave them.
        Assert.Equal(SampleGolden.Replace("\"I\":3", "\"I\":42"), JsonRecord.ToJson(record));
    }

    /// <summary>
    /// No conversion is attempted: 5.0 and 1e2 do not count as integers, and an enum name is not
    /// taken for its number. Out of range are 3000000000 for int (limit 2147483647), 1e39 for float
    /// (limit about 3.4e38) and the L row for long.
    /// </summary>
    [Theory]
    [InlineData("""{"I":"5"}""", "Sample.I")]
    [InlineData("""{"I":5.0}""", "Sample.I")]
    [InlineData("""{"I":1e2}""", "Sample.I")]
    [InlineData("""{"I":3000000000}""", "Sample.I")]
    [InlineData("""{"I":null}""", "Sample.I")]
    [InlineData("""{"L":100000000000000000000}""", "Sample.L")]
    [InlineData("""{"F":1e39}""", "Sample.F")]
    [InlineData("""{"B":1}""", "Sample.B")]
    [InlineData("""{"S":5}""", "Sample.S")]
    [InlineData("""{"E":"Blue"}""", "Sample.E")]
    [InlineData("""{"Ints":"1,2"}""", "Sample.Ints")]
    [InlineData("""{"Stacks":{}}""", "Sample.Stacks")]
    [InlineData("""{"Nested":[1]}""", "Sample.Nested")]
    public void AValueOfTheWrongTypeIsSkippedWithAWarning(string json, string field)
    {
        var target = new Sample { Nested = new Stack() };
        var before = JsonRecord.ToJson(target);
        using var log = LogCapture.Start();

        // Drops the closing brace and appends a valid key, so {"B":1} becomes {"B":1,"D":9.5}.
        Assert.True(JsonRecord.TryOverwrite(json[..^1] + ",\"D\":9.5}", target, out _));

        Assert.Equal(9.5, target.D); // the good key beside it still applies
        target.D = 0.25;
        Assert.Equal(before, JsonRecord.ToJson(target));
        Assert.Contains(log.Warnings, w => w.Contains(field + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void UnreadableArrayElementsBecomeDefaultsInPlace()
    {
        var target = new Sample();
        using var log = LogCapture.Start();
        JsonRecord.Overwrite("""{"Ints":[1,"x",3],"Slots":[null,"b",7],"Stacks":[{"Count":4},5]}""", target);

        Assert.Equal([1, 0, 3], target.Ints);
        Assert.Equal(["", "b", ""], target.Slots.Select(s => s!));
        Assert.Equal([("card", 4), ("card", 1)], target.Stacks.Select(s => (s.CardId, s.Count)));
        // The warnings are for "x", 7 and 5; the null in Slots is read as empty text without one.
        Assert.Equal(3, log.Warnings.Count(w => w.Contains("element", StringComparison.Ordinal)));
    }

    [Fact]
    public void JsonNullReadsAsTheFormNullIsWrittenIn()
    {
        var target = new Sample { Nested = new Stack { Count = 5 } };
        JsonRecord.Overwrite("""{"S":null,"Ints":null,"Stacks":null,"Nested":null}""", target);
        Assert.Equal("", target.S);
        Assert.Empty(target.Ints);
        Assert.Empty(target.Stacks);
        // Null resets Nested to a default record instead of leaving it alone, so Count goes from 5
        // to 1.
        Assert.Equal(1, target.Nested!.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"I\":}")]
    [InlineData("{\"I\":1}}")]
    [InlineData("{\"I\":1,}")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("nul")]
    [InlineData("{'I':1}")]
    [InlineData("\u0000\u00ff")]
    public void GarbageIsReportedAndChangesNothing(string json)
    {
        var target = new Sample { I = 77 };
        using var log = LogCapture.Start();

        Assert.False(JsonRecord.TryOverwrite(json, target, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(77, target.I);

        Assert.False(JsonRecord.TryFromJson<Sample>(json, out var record, out _));
        Assert.Null(record);
        Assert.Null(JsonRecord.FromJson<Sample>(json));
        Assert.Contains(log.Warnings, w => w.Contains("Cannot read Sample", StringComparison.Ordinal));
    }

    [Fact]
    public void JsonNullIsNoRecordAndNoChange()
    {
        // A literal null is valid input, so this succeeds with a null record, unlike garbage,
        // which returns false.
        Assert.True(JsonRecord.TryFromJson<Sample>("null", out var record, out _));
        Assert.Null(record);
        var target = new Sample { I = 5 };
        Assert.True(JsonRecord.TryOverwrite(" null ", target, out _));
        Assert.Equal(5, target.I);
    }

    private sealed class Hidden
    {
        public int Value = 1;
        public Hidden? Inner = null;

        private Hidden() { }
    }

    [Fact]
    public void NonPublicRecordTypesAndConstructorsWork()
    {
        var record = JsonRecord.FromJson<Hidden>("""{"Value":4,"Inner":{"Value":5}}""")!;
        Assert.Equal((4, 5), (record.Value, record.Inner!.Value));
        // Only the start is compared, because the null Inner is written as ever deeper default
        // records.
        Assert.StartsWith("""{"Value":4,"Inner":{"Value":5,"Inner":{"Value":1,""", JsonRecord.ToJson(record));
    }

    [Fact]
    public void NullIsTheEmptyTextAndNonRecordsAreRefused()
    {
        Assert.Equal("", JsonRecord.ToJson(null));
        // The outermost value has to be a record; a number or a bare list is refused, though both
        // kinds are allowed as fields.
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new List<int>()));
    }
}
