/*
 * Drives the engine's clock and input by hand and reads them back through the static Time and
 * Input classes. Input calls such as TouchDown or KeyDown are queued on the engine and become
 * visible only with the next Step, which also ends states that last one frame. A test therefore
 * has to read after each step, before the following one overwrites the frame's state.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

public class TimeAndInputTests
{
    [Fact]
    public void ClockKeepsScaledUnscaledAndRealTimeApart()
    {
        using var engine = TestEngine.Create();
        engine.TimeScale = 0.5f;
        engine.Step(0.1f);
        // 0.1 s at scale 0.5 gives 0.05 s of game time, while the unscaled delta stays 0.1 s.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        engine.TimeScale = 0f;
        engine.Step(2f); // longer than the maximum delta
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime, 5);
        // Real time takes the full steps, 0.1 + 2 = 2.1, even though the second frame's unscaled
        // delta was cut to the maximum. Game time stays at 0.05 because the scale was 0.
        Assert.Equal(2.1, Time.RealtimeSinceStartup, 5);
        Assert.Equal(0.05f, Time.GameTime, 5);
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void InvalidTimeScaleIsIgnoredWithAWarning()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start();
        Time.TimeScale = -1f;
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(logs.Contains("Time scale", LogLevel.Warning));
    }

    [Fact]
    public void TouchesGoThroughTheirPhasesWithYFromTheBottom()
    {
        using var engine = TestEngine.Create();
        var phases = new List<(int, TouchPhase, Vector2)>();
        // Copies id, phase and position out of the current frame, since a touch has a different
        // phase after the next step.
        void Record() { foreach (var t in Input.Touches) phases.Add((t.FingerId, t.Phase, t.Position)); }

        engine.TouchDown(0, 10, 20); engine.Step(); Record();
        engine.Step(); Record();
        // Both events fall into one frame, so finger 0 must report Moved while finger 1 reports
        // Began.
        engine.TouchMove(0, 15, 20); engine.TouchDown(1, 500, 1800); engine.Step(); Record();
        engine.TouchUp(0, 15, 20); engine.Step(); Record();
        // An ended touch is listed for one frame only: here finger 0 is gone and finger 1 remains.
        engine.Step(); Record();

        Assert.Equal(new (int, TouchPhase, Vector2)[]
        {
            (0, TouchPhase.Began, new(10, 20)),
            (0, TouchPhase.Stationary, new(10, 20)),
            (0, TouchPhase.Moved, new(15, 20)), (1, TouchPhase.Began, new(500, 1800)),
            (0, TouchPhase.Ended, new(15, 20)), (1, TouchPhase.Stationary, new(500, 1800)),
            (1, TouchPhase.Stationary, new(500, 1800)),
        }, phases);
    }

    [Fact]
    public void ATapWithinOneFrameStillReportsBeganThenEnded()
    {
        using var engine = TestEngine.Create();
        engine.TouchDown(0, 1, 1);
        // Pressed and released before a single step. The release is held back to the following
        // frame, so code that polls once per frame sees both phases.
        engine.TouchUp(0, 1, 1);
        engine.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));
        engine.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        engine.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void KeysAreDownForOneFrameAndHeldUntilReleased()
    {
        using var engine = TestEngine.Create();
        engine.Input.KeyDown(KeyCode.Escape);
        engine.Input.TypeText("سلام");
        engine.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("سلام", Input.InputString);
        engine.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        // Typed text lasts one frame like GetKeyDown, whereas GetKey stays true until the release.
        Assert.Equal("", Input.InputString);
        engine.Input.KeyUp(KeyCode.Escape);
        engine.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void TheMouseStaysWhereItWasLastPressedOrReleased()
    {
        using var engine = TestEngine.Create();
        var seen = new List<(Vector2 Position, bool Down, bool Held, bool Up)>();
        void Record() => seen.Add((Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));

        engine.TouchDown(0, 50, 60); engine.Step(); Record();
        engine.TouchMove(0, 55, 65); engine.Step(); Record();
        // The release carries its own position, so the mouse jumps to (70, 80) with it and stays
        // there in the next frame, when no touch is left.
        engine.TouchUp(0, 70, 80); engine.Step(); Record();
        engine.Step(); Record();

        Assert.Equal(new[]
        {
            (new Vector2(50, 60), true, true, false),
            (new Vector2(55, 65), false, true, false),
            (new Vector2(70, 80), false, false, true),
            (new Vector2(70, 80), false, false, false),
        }, seen);
    }
}
