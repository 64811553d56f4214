/*
 * Tests how GameplayUiInput decides whether a screen point or a pointer is over interactive UI,
 * and the static gate that blocks gameplay input. Small boxes are laid out on a canvas at known
 * coordinates, and the answers are compared for points inside and outside them. The pointer checks
 * also need a simulated touch and an engine step, since they depend on input the engine has
 * processed.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI;

public class GameplayUiInputTests
{
    /// <summary>
    /// Anchors and pivot sit at the lower left, so x and y give the box's lower left corner within
    /// its parent. A label at 50, 50 in a button at 200, 200 therefore covers 250 to 290 on both
    /// axes of the canvas.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Theory]
    // Plain image over the battle view: not interactive. A button, a label inside it, the dimmer anywhere: interactive.
    [InlineData(50f, 50f, false)]
    [InlineData(250f, 250f, true)]
    [InlineData(270f, 270f, true)]
    [InlineData(900f, 1800f, true)]
    [InlineData(900f, 100f, false)]
    public void OnlyControlsAndTheDimmerCountAsInteractive(float x, float y, bool expected)
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("hud");
        GameTest.EventSystem();
        Box(canvas.Transform, "plain", 0, 0, 200, 200).GameObject.AddComponent<Image>();
        var button = Box(canvas.Transform, "button", 200, 200, 100, 100);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        // The label has no button of its own; it counts as interactive because its parent is one.
        Box(button, "label", 50, 50, 40, 40).GameObject.AddComponent<Image>();
        var dimmer = Box(canvas.Transform, "dimmer", 800, 1700, 200, 200);
        dimmer.GameObject.AddComponent<TutorialSpotlightDimmer>();

        Assert.Equal(expected, GameplayUiInput.IsScreenPositionOverInteractiveUi(new Vector2(x, y)));

        // The pointer test reads this frame's touch with that id.
        engine.TouchDown(4, x, y);
        engine.Step();
        Assert.Equal(expected, GameplayUiInput.IsPointerOverInteractiveUi(4));
    }

    [Fact]
    public void WithoutAnEventSystemNothingIsOverUiAndTheHitListIsReused()
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("hud");
        var b = Box(canvas.Transform, "button", 0, 0, 100, 100);
        b.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent<Button>();
        // The button already exists here, so the missing event system alone makes the answer
        // false. Adding it below turns the same point true.
        Assert.False(GameplayUiInput.IsScreenPositionOverInteractiveUi(new Vector2(50, 50)));
        Assert.False(GameplayUiInput.IsPointerOverInteractiveUi(0));
        var es = GameTest.EventSystem();
        var list = GameplayUiInput.RaycastHits;
        Assert.True(GameplayUiInput.IsScreenPositionOverInteractiveUi(new Vector2(50, 50)));
        // The same list object has to serve each query, so a caller that keeps hits beyond the
        // next query must copy them.
        Assert.Same(list, GameplayUiInput.RaycastHits);
        // No touch this frame: the event system's record of the pointer decides.
        engine.Tap(50, 50);
        engine.Step();
        Assert.True(GameplayUiInput.IsPointerOverInteractiveUi(0));
        // Pointer 7 never touched the screen, so there is no record to find.
        Assert.False(GameplayUiInput.IsPointerOverInteractiveUi(7));
        // A disabled event system counts the same as a missing one.
        es.Enabled = false;
        Assert.False(GameplayUiInput.IsScreenPositionOverInteractiveUi(new Vector2(50, 50)));
    }

    [Fact]
    public void TheGateStaysAsSetAcrossScenesAndOpensOnANewLaunch()
    {
        using (var engine = GameTest.Engine())
        {
            Assert.False(GameplayUiInput.GameplayInputBlocked);
            GameplayUiInput.SetGameplayInputBlocked(true);
            // Loading a scene must leave the gate alone; whoever closed it has to open it again.
            engine.LoadScene("Menu", () => { });
            Assert.True(GameplayUiInput.GameplayInputBlocked);
        }
        // Creating an engine runs the game's launch hooks, which reset the static gate left closed
        // above.
        using (GameTest.Engine())
            Assert.False(GameplayUiInput.GameplayInputBlocked);
    }
}
