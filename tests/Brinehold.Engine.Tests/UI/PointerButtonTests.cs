/*
 * Checks that a press carries its button from the raw input through the event system to a
 * pointer-down handler, recorded on an image that fills the canvas.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public sealed class PointerButtonTests
{
    private sealed class ButtonRecorder : Behaviour, IPointerDownHandler
    {
        public readonly List<PointerButton> Buttons = new();
        public void OnPointerDown(PointerEventData e) => Buttons.Add(e.Button);
    }

    [Fact]
    public void APressReportsTheButtonThatMadeItAndAFingerIsThePrimary()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var rec = Ui.ImageBox(canvas.Transform, "surface", 0, 0, 1080, 1920).GameObject.AddComponent<ButtonRecorder>();

        engine.Input.PointerDown(0, new Vector2(200, 200), PointerButton.Right);
        engine.Step();
        // The button can also be read from the touch itself while the pointer is down.
        Assert.Equal(PointerButton.Right, engine.Input.Touches[0].Button);
        engine.Input.PointerUp(0, new Vector2(200, 200));
        engine.Step();
        // TouchDown names no button, so the Left in the list is what a finger counts as.
        engine.TouchDown(4, 300, 300);
        engine.Step();

        Assert.Equal([PointerButton.Right, PointerButton.Left], rec.Buttons);
    }
}
