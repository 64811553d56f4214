/*
 * Checks which addresses the URL opener launches, how the address reaches the started program, and
 * what the share sheet puts on the clipboard. Both classes take a delegate for the outside action,
 * so the tests record each call and inspect it instead of opening a browser or touching the real
 * clipboard.
 */
using System.Diagnostics;
using Brinehold.Desktop.Platform;

namespace Brinehold.Desktop.Tests;

public sealed class DesktopUrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/a?b=c&d=e", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:?subject=x", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteWebAddressesAreLaunchedAsOneArgument(string url, bool launched)
    {
        var starts = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(start => { starts.Add(start); return true; });

        Assert.Equal(launched, opener.TryOpen(url));

        if (!launched)
        {
            Assert.Empty(starts);
            return;
        }
        var start = Assert.Single(starts);
        Assert.False(start.UseShellExecute);
        // The address must travel in ArgumentList alone, which needs no quoting, and not in the
        // joined command line.
        Assert.Equal("", start.Arguments);
        Assert.Equal(new Uri(url.Trim()).AbsoluteUri, Assert.Single(start.ArgumentList));
    }

    [Fact]
    public void AnAddressWithShellCharactersStaysOneArgument()
    {
        ProcessStartInfo? seen = null;
        var opener = new DesktopUrlOpener(start => { seen = start; return true; });
        Assert.True(opener.TryOpen("https://example.org/a;rm -rf ~`x`$(y)"));
        Assert.Single(seen!.ArgumentList);
        Assert.Equal("xdg-open", seen.FileName);
    }

    [Fact]
    public void TheShareCopiesTheTextToTheClipboard()
    {
        string? copied = null;
        // Only the text is expected on the clipboard; the title "Brinehold" is left out.
        new DesktopShareSheet(text => copied = text).Share("Brinehold", "Play\nhttps://example.org/");
        Assert.Equal("Play\nhttps://example.org/", copied);
    }
}
