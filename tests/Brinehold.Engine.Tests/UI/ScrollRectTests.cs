using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

/// <summary>A vertical list driven through the engine's input: drags, flings, wheel steps and taps on its buttons.</summary>
public class ScrollRectTests
{
    // The view is 400 × 600 at (100, 100); the content 1800 high, so it scrolls over 1200 units.
    private const float Hidden = 1200f;

    private sealed class List : IDisposable
    {
        public readonly TestEngine Engine = TestEngine.Create();
        public readonly ScrollRect Scroll;
        public readonly List<int> Clicks = new();

        public List(ScrollMovementType movement)
        {
            var canvas = Ui.Canvas();
            Ui.EventSystem();
            var view = Ui.Box(canvas.Transform, "View", 100, 100, 400, 600);
            view.Add<Image>().Color = Color.Clear;
            view.Add<RectMask2D>();
            Scroll = view.Add<ScrollRect>();
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            var content = UiFactory.CreateRect("Content", view);
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, 1800f);
            Scroll.Content = content;
            Scroll.Viewport = view;
            // Rows of 150 with a 50 gap below each button: a press in a gap lands on the view itself.
            for (int i = 0; i < 12; i++)
            {
                var rt = UiFactory.CreateRect("Row " + i, content);
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
                rt.AnchoredPosition = new Vector2(0f, -i * 150f);
                rt.SizeDelta = new Vector2(300f, 100f);
                rt.Add<Image>();
                int index = i;
                rt.Add<Button>().OnClick.AddListener(() => Clicks.Add(index));
            }
            Engine.Step();
        }

        public float Offset => Scroll.Content!.AnchoredPosition.Y;

        /// <summary>A press at (x, y) moved by dy in even steps, one per frame, and released unless told otherwise.</summary>
        public void Drag(float x, float y, float dy, int steps = 10, bool release = true)
        {
            Engine.TouchDown(0, x, y);
            Engine.Step();
            for (int i = 1; i <= steps; i++)
            {
                Engine.TouchMove(0, x, y + dy * i / steps);
                Engine.Step();
            }
            if (!release) return;
            Engine.TouchUp(0, x, y + dy);
            Engine.Step();
        }

        public void Wheel(float steps, float x = 300f, float y = 400f)
        {
            Engine.TouchMove(0, x, y);
            Engine.Input.Scroll(steps);
            Engine.Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped)]
    [InlineData(ScrollMovementType.Elastic)]
    public void The_content_follows_the_finger_and_glides_on_after_release(ScrollMovementType movement)
    {
        using var list = new List(movement);
        list.Drag(300, 200, 300, release: false);
        // Beyond the drag threshold the content keeps up with the finger from where it went down.
        Assert.Equal(300f, list.Offset, 0.5f);
        list.Engine.TouchUp(0, 300, 500);
        list.Engine.Step();
        float released = list.Offset;
        list.Engine.StepFrames(10);
        float gliding = list.Offset;
        Assert.True(gliding > released + 20f, $"a fling glides on: {released} -> {gliding}");
        list.Engine.StepSeconds(6f);
        float rest = list.Offset;
        list.Engine.StepFrames(10);
        Assert.Equal(rest, list.Offset);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        Assert.InRange(rest, gliding, Hidden);
    }

    [Theory]
    // Pulling the top down, and flinging far past the bottom, both end exactly at the ends.
    [InlineData(ScrollMovementType.Clamped, -400f, 0f)]
    [InlineData(ScrollMovementType.Elastic, -400f, 0f)]
    [InlineData(ScrollMovementType.Clamped, 550f, Hidden)]
    [InlineData(ScrollMovementType.Elastic, 550f, Hidden)]
    public void Drags_and_flings_stop_at_the_ends(ScrollMovementType movement, float dy, float end)
    {
        using var list = new List(movement);
        for (int i = 0; i < 4; i++)
        {
            list.Drag(300, dy > 0 ? 130 : 690, dy, steps: 4);
            if (movement == ScrollMovementType.Clamped) Assert.InRange(list.Offset, 0f, Hidden);
        }
        list.Engine.StepSeconds(4f);
        Assert.Equal(end, list.Offset, 0.5f);
        Assert.Equal(end == 0f ? 1f : 0f, list.Scroll.VerticalNormalizedPosition, 0.001f);
    }

    [Theory]
    // A press that stays within the drag threshold is a tap on the button under it, even with a small
    // wobble; one that moves further scrolls and presses nothing.
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(40f, 0)]
    public void A_tap_that_did_not_move_presses_the_button_under_it(float wobble, int clicks)
    {
        using var list = new List(ScrollMovementType.Clamped);
        // Row 1 spans y 450..550 on screen while the list is at its top.
        list.Drag(300, 500, wobble, steps: 2);
        Assert.Equal(clicks == 1 ? [1] : [], list.Clicks);
        if (clicks == 0) Assert.True(list.Offset >= wobble, $"the drag scrolled: {list.Offset}");
        else Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void Wheel_steps_move_the_list_from_over_a_button_or_a_gap_and_stop_at_its_ends()
    {
        using var list = new List(ScrollMovementType.Clamped);
        list.Wheel(-2f, y: 500f);
        Assert.Equal(2f * list.Scroll.ScrollSensitivity, list.Offset, 0.5f);
        list.Wheel(1f, y: 430f);
        Assert.Equal(list.Scroll.ScrollSensitivity, list.Offset, 0.5f);
        list.Wheel(-100f);
        Assert.Equal(Hidden, list.Offset, 0.5f);
        list.Wheel(100f);
        Assert.Equal(0f, list.Offset, 0.5f);
        // Outside the view the wheel moves nothing.
        list.Wheel(-2f, x: 50f);
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void A_finger_landing_on_a_gliding_list_stops_it_without_pressing_a_button()
    {
        using var list = new List(ScrollMovementType.Clamped);
        list.Drag(300, 200, 300, steps: 5);
        list.Engine.StepFrames(3);
        Assert.NotEqual(Vector2.Zero, list.Scroll.Velocity);
        list.Engine.TouchDown(0, 300, 430);
        list.Engine.Step();
        float held = list.Offset;
        list.Engine.StepFrames(10);
        Assert.Equal(held, list.Offset);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        list.Engine.TouchUp(0, 300, 430);
        list.Engine.Step();
        list.Engine.StepFrames(10);
        Assert.Equal(held, list.Offset);
    }
}
