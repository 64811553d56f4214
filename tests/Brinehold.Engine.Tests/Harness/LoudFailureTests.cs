/*
 * Checks that errors logged under the test engine turn into test failures unless a test declares
 * them. ThrowingHooks raises the errors, steered by its static FailIn, and RunOneFrameAndDispose
 * carries one engine through a frame and its disposal. The other tests log errors directly, or
 * check that the loopback server and the bounded wait fail visibly too.
 */
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Harness;

public class LoudFailureTests
{
    /// <summary>
    /// Returns the exception from setup, the frame or the disposal, or null if all passed. Disposal
    /// lies inside the recorded call because the object is only destroyed there, which is when
    /// OnDestroy can fail.
    /// </summary>
    private static Exception? RunOneFrameAndDispose(TestEngine engine)
    {
        return Record.Exception(() =>
        {
            try
            {
                new GameObject("thrower").AddComponent<ThrowingHooks>();
                engine.Step();
            }
            finally { engine.Dispose(); }
        });
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDestroy")]
    public void AThrowingHookFailsTheTest(string hook)
    {
        ThrowingHooks.FailIn = hook;
        try
        {
            var failure = RunOneFrameAndDispose(TestEngine.Create());
            var x = Assert.IsType<Xunit.Sdk.XunitException>(failure);
            Assert.Contains($"ThrowingHooks.{hook}", x.Message);
            Assert.Contains("boom in " + hook, x.Message);
        }
        finally { ThrowingHooks.FailIn = ""; }
    }

    [Fact]
    public void ADeclaredErrorPassesAndAnyOtherStillFails()
    {
        ThrowingHooks.FailIn = "Update";
        try
        {
            Assert.Null(RunOneFrameAndDispose(TestEngine.Create().ExpectError(@"ThrowingHooks\.Update")));
            Assert.Null(RunOneFrameAndDispose(TestEngine.Create().AllowErrors()));
            // The pattern names Start while the error comes from Update, so the declaration does
            // not cover it.
            Assert.IsType<Xunit.Sdk.XunitException>(RunOneFrameAndDispose(TestEngine.Create().ExpectError(@"ThrowingHooks\.Start")));
        }
        finally { ThrowingHooks.FailIn = ""; }
    }

    [Fact]
    public void AnErrorALogCaptureExpectsIsExpectedByTheEngineToo()
    {
        using var engine = TestEngine.Create();
        using (LogCapture.Start().ExpectError(@"^\[Test\] allowed"))
        {
            Log.Error("[Test] allowed while the capture lives");
            engine.Step();
        }
        // Same text as before, but the capture is disposed and its allowance ended with it, so the
        // next step throws.
        Log.Error("[Test] allowed while the capture lives");
        Assert.Throws<Xunit.Sdk.XunitException>(() => engine.Step());
    }

    [Fact]
    public void AnErrorLoggedBetweenFramesFailsTheNextFrame()
    {
        using var engine = TestEngine.Create();
        Log.Error("[Test] out of nowhere");
        var x = Assert.Throws<Xunit.Sdk.XunitException>(() => engine.Step());
        Assert.Contains("[Test] out of nowhere", x.Message);
        engine.Step(); // reported once, not again on every later frame
    }

    [Fact]
    public async Task AThrowingLoopbackHandlerFailsTheTest()
    {
        var server = new LoopbackHttpServer(_ => throw new FormatException("handler bug"));
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using (var answer = await client.GetAsync(server.Url("/x"))) Assert.Equal(500, (int)answer.StatusCode);

        // Dispose is the call under test, so the server has no using: it rethrows what the handler
        // threw, wrapped in an AggregateException, while the client only saw a 500.
        var failure = Assert.Throws<AggregateException>(server.Dispose);
        Assert.IsType<FormatException>(Assert.Single(failure.InnerExceptions));
    }

    [Fact]
    public void ABoundedRealWaitFailsWhenTheConditionNeverHolds()
    {
        using var engine = TestEngine.Create();
        var x = Assert.Throws<Xunit.Sdk.XunitException>(() => engine.StepUntilReal(() => false, TimeSpan.FromMilliseconds(50)));
        Assert.Contains("not met", x.Message);
    }
}
