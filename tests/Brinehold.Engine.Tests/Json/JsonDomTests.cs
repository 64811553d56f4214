/*
 * Checks the JsonDom helpers over System.Text.Json nodes: parsing, number classification,
 * comparison, cloning and writing. Much of it rests on one rule: a number's written form matters,
 * so 5 is an integer and 5.0 a float, and the difference must survive a round trip. The theories
 * feed JSON text in and question the result, while other tests build or change nodes in code.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brinehold.Engine.Tests.Json;

public class JsonDomTests
{
    /// <summary>
    /// The form follows the token's spelling, not its value: 1e2 is a float although it equals 100.
    /// The last row is an integer token above long.MaxValue, so it has no long value but still
    /// gives a double.
    /// </summary>
    [Theory]
    [InlineData("5", true, 5L, 5.0)]
    [InlineData("-3", true, -3L, -3.0)]
    [InlineData("0", true, 0L, 0.0)]
    [InlineData("5.0", false, null, 5.0)]
    [InlineData("1e2", false, null, 100.0)]
    [InlineData("1E-7", false, null, 1e-7)]
    [InlineData("9223372036854775807", true, long.MaxValue, 9.2233720368547758e18)]
    [InlineData("12345678901234567890", true, null, 1.2345678901234567e19)]
    public void NumberTokensKeepTheirIntegerOrFloatForm(string text, bool integer, long? asLong, double asDouble)
    {
        var node = JsonDom.Parse(text);
        Assert.True(JsonDom.IsNumber(node));
        Assert.Equal(integer, JsonDom.IsIntegerToken(node));
        Assert.Equal(!integer, JsonDom.IsFloatToken(node));
        Assert.Equal(asLong.HasValue, JsonDom.TryGetLong(node, out var l));
        if (asLong.HasValue) Assert.Equal(asLong.Value, l);
        Assert.True(JsonDom.TryGetDouble(node, out var d));
        Assert.Equal(asDouble, d);
        // The source text comes back unchanged, so 1E-7 is not rewritten as another spelling of
        // the same number.
        Assert.Equal(text, JsonDom.Write(node));
    }

    [Theory]
    [InlineData("\"5\"")]
    [InlineData("true")]
    [InlineData("[5]")]
    [InlineData("{}")]
    [InlineData("null")]
    public void NonNumbersAreNeitherForm(string text)
    {
        var node = JsonDom.Parse(text);
        Assert.False(JsonDom.IsNumber(node));
        Assert.False(JsonDom.IsIntegerToken(node));
        Assert.False(JsonDom.IsFloatToken(node));
        Assert.False(JsonDom.TryGetLong(node, out _));
        Assert.False(JsonDom.TryGetDouble(node, out _));
    }

    [Fact]
    public void ValuesMadeInCodeAreClassifiedAndWrittenByTheirType()
    {
        var obj = new JsonObject { ["i"] = 5, ["l"] = 1L << 40, ["d"] = 5.0, ["f"] = 0.1f, ["big"] = 1e300, ["m"] = 2m };
        Assert.True(JsonDom.IsIntegerToken(obj["i"]));
        Assert.True(JsonDom.IsIntegerToken(obj["l"]));
        Assert.True(JsonDom.IsFloatToken(obj["d"]));
        Assert.True(JsonDom.IsFloatToken(obj["f"]));
        Assert.True(JsonDom.TryGetLong(obj["l"], out var l) && l == 1L << 40);

        var text = JsonDom.Write(obj);

        // Whole doubles and decimals gain a .0 so that they parse as floats again; 1E+300 needs
        // none, as its exponent already marks it as one.
        Assert.Equal("""{"i":5,"l":1099511627776,"d":5.0,"f":0.1,"big":1E+300,"m":2.0}""", text);
        var back = JsonDom.Parse(text)!;
        Assert.True(JsonDom.IsFloatToken(back["d"]));
        Assert.True(JsonDom.DeepEquals(obj, back));
    }

    /// <summary>
    /// Integers compare exactly: 99999999999999999999 and 99999999999999999998 differ although both
    /// round to the same double. Floats compare by value, so 1.0 equals 1e0, and 0.1 equals
    /// 0.10000000000000001. Object key order is ignored, array order is not, and a key holding null
    /// differs from an absent key.
    /// </summary>
    [Theory]
    [InlineData("5", "5.0", false)]
    [InlineData("5", "5", true)]
    [InlineData("1.0", "1e0", true)]
    [InlineData("1.0", "1.00", true)]
    [InlineData("0.1", "0.10000000000000001", true)]
    [InlineData("99999999999999999999", "99999999999999999999", true)]
    [InlineData("99999999999999999999", "99999999999999999998", false)]
    [InlineData("\"a\"", "\"A\"", false)]
    [InlineData("\"5\"", "5", false)]
    [InlineData("true", "false", false)]
    [InlineData("null", "null", true)]
    [InlineData("null", "0", false)]
    [InlineData("""{"a":1,"b":[true,null]}""", """{"b":[true,null],"a":1}""", true)]
    [InlineData("""{"a":null}""", "{}", false)]
    [InlineData("""{"a":1}""", """{"a":1,"b":2}""", false)]
    [InlineData("[1,2]", "[2,1]", false)]
    [InlineData("[1,2]", "[1,2,3]", false)]
    [InlineData("[]", "{}", false)]
    [InlineData("""{"x":{"y":[1,{"z":2.5}]}}""", """{"x":{"y":[1,{"z":2.50}]}}""", true)]
    [InlineData("""{"x":{"y":[1,{"z":2.5}]}}""", """{"x":{"y":[1,{"z":2}]}}""", false)]
    public void DeepEqualsComparesStructureAndNumberForm(string a, string b, bool equal)
    {
        Assert.Equal(equal, JsonDom.DeepEquals(JsonDom.Parse(a), JsonDom.Parse(b)));
        // Run both ways round, since an extra key or element may sit on either side.
        Assert.Equal(equal, JsonDom.DeepEquals(JsonDom.Parse(b), JsonDom.Parse(a)));
    }

    [Fact]
    public void DeepCloneIsIndependentAndKeepsNumberForms()
    {
        var original = JsonDom.Parse("""{"n":5.0,"list":[1,{"k":"v"}]}""")!;
        var clone = JsonDom.DeepClone(original)!;

        Assert.True(JsonDom.DeepEquals(original, clone));
        Assert.Equal("""{"n":5.0,"list":[1,{"k":"v"}]}""", JsonDom.Write(clone));

        // Changes a value deep in the clone, which a shallow copy would share with the original.
        clone["list"]![1]!["k"] = "changed";
        Assert.Equal("v", original["list"]![1]!["k"]!.GetValue<string>());
        Assert.False(JsonDom.DeepEquals(original, clone));
        Assert.Null(JsonDom.DeepClone(null));
    }

    [Fact]
    public void WriteKeepsPersianTextReadable()
    {
        Assert.Equal("""{"name":"ناوی ۱۲"}""", JsonDom.Write(new JsonObject { ["name"] = "ناوی ۱۲" }));
        Assert.Equal("null", JsonDom.Write(null));
    }

    /// <summary>
    /// Includes text that lenient readers may accept: a trailing comma, a repeated key, NaN and a
    /// leading zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("NaN")]
    [InlineData("01")]
    public void MalformedTextIsReportedNotReturned(string text)
    {
        Assert.False(JsonDom.TryParse(text, out var node, out var error));
        Assert.Null(node);
        Assert.False(string.IsNullOrEmpty(error));
        if (text.Length > 0) Assert.ThrowsAny<JsonException>(() => JsonDom.Parse(text));
    }
}
