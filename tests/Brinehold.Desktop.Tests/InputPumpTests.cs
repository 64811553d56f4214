using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brinehold.Desktop.Tests;

public class InputPumpTests
{
    // Each row is a run of frames: whether the window library shows the button (pressed, held or
    // released) that frame, and the raw presses and releases the X server delivered before it.
    [Theory]
    // A click inside one frame that the library never saw: one click.
    [InlineData("-:1:1", "1")]
    // The press drained in one frame and its release in the next: one click, in the second.
    [InlineData("-:1:0 -:0:1", "01")]
    // A slow click the library reports itself: nothing added.
    [InlineData("L:1:0 L:0:0 L:0:1", "000")]
    // The raw press arrived before the library's poll, which then shows it: nothing added.
    [InlineData("-:1:0 L:0:0 L:0:1 -:0:0", "0000")]
    // A release with no press before it (a press held since before the window opened): nothing.
    [InlineData("-:0:1", "0")]
    // Two quick clicks in two frames: two clicks.
    [InlineData("-:1:1 -:0:0 -:1:1", "101")]
    public void QuickClicksAreCountedOnceAndOnlyWhenTheLibraryMissedThem(string frames, string expected)
    {
        using var pump = new InputPump(latchClicks: false);
        var got = "";
        foreach (var frame in frames.Split(' '))
        {
            var f = frame.Split(':');
            got += pump.QuickClick(f[0] == "L", int.Parse(f[1]), int.Parse(f[2])) ? "1" : "0";
        }
        Assert.Equal(expected, got);
    }

    [DisplayFact]
    public void TheLatchCountsAClickWhosePressAndReleaseArriveTogether()
    {
        using var latch = X11ClickLatch.TryOpen(out string? reason);
        Assert.True(latch is not null, reason);
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            latch!.Drain();
            // What a touchpad tap or a scripted click sends: both edges at once.
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XFlush(display);
            int presses = 0, releases = 0;
            var clock = Stopwatch.StartNew();
            while ((presses, releases) != (1, 1) && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                var (p, r) = latch.Drain();
                presses += p;
                releases += r;
                Thread.Sleep(10);
            }
            Assert.Equal((1, 1), (presses, releases));
        }
        finally { XCloseDisplay(display); }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
