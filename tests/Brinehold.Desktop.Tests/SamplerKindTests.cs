/*
 * Pins down which texture properties SamplerKind.Of tells apart. One test compares single changes
 * with a fixed label texture, the other requires distinct values over a whole grid of
 * combinations, so together they catch both a kind that splits too finely and one that merges too
 * much.
 */
using Brinehold.Desktop.Rendering;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>Which textures count as one kind for the rasteriser's program variants.</summary>
public class SamplerKindTests
{
    /// <summary>
    /// The first two rows show that size alone does not matter while both sides are powers of two.
    /// Each later row changes one property: 100 spoils the width, 30 the height, and the rest alter
    /// mipmaps, filter or wrap.
    /// </summary>
    public static TheoryData<int, int, int, TextureFilter, TextureWrap, bool> AgainstAPowerOfTwoLabel => new()
    {
        // width, height, mipmaps, filter, wrap, same kind as a 64x32 bilinear clamped texture without mipmaps
        { 2048, 2048, 1, TextureFilter.Bilinear, TextureWrap.Clamp, true },
        { 1, 1, 1, TextureFilter.Bilinear, TextureWrap.Clamp, true },
        { 100, 32, 1, TextureFilter.Bilinear, TextureWrap.Clamp, false },
        { 64, 30, 1, TextureFilter.Bilinear, TextureWrap.Clamp, false },
        { 64, 32, 7, TextureFilter.Bilinear, TextureWrap.Clamp, false },
        { 64, 32, 1, TextureFilter.Point, TextureWrap.Clamp, false },
        { 64, 32, 1, TextureFilter.Trilinear, TextureWrap.Clamp, false },
        { 64, 32, 1, TextureFilter.Bilinear, TextureWrap.Repeat, false },
    };

    [Theory]
    [MemberData(nameof(AgainstAPowerOfTwoLabel))]
    public void TexturesAreOneKindOnlyWhenSizeShapeMipmapsFilterAndWrapAgree(int width, int height, int mipmaps, TextureFilter filter, TextureWrap wrap, bool same)
    {
        Assert.Equal(same, SamplerKind.Of(width, height, mipmaps, filter, wrap) == SamplerKind.Label(64, 32));
    }

    [Fact]
    public void EveryCombinationOfSidesMipmapsFilterAndWrapHasItsOwnKind()
    {
        // Add returns false for a value already in the set, so the first collision fails and names
        // its combination.
        var kinds = new HashSet<int>();
        // 4 is a power of two and 5 is not, so the two side loops cover the four shape cases.
        // Enum.GetValues brings in filters and wraps added later by itself.
        foreach (int w in new[] { 4, 5 })
        foreach (int h in new[] { 4, 5 })
        foreach (int mips in new[] { 1, 3 })
        foreach (var filter in Enum.GetValues<TextureFilter>())
        foreach (var wrap in Enum.GetValues<TextureWrap>())
            Assert.True(kinds.Add(SamplerKind.Of(w, h, mips, filter, wrap)), $"{w}x{h}, {mips} levels, {filter}, {wrap} shares a kind");
    }
}
