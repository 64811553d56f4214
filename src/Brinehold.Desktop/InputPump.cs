using System.Numerics;
using Brinehold.Engine;
using Raylib_cs;

namespace Brinehold.Desktop;

/// <summary>
/// Reports the window's input to the engine between frames: the left mouse button as touch 0
/// and the mouse as the pointer (positions turned into game screen pixels, y up — the only place
/// y is flipped), the wheel, the keys the game reads (Escape is the back key) and typed text.
/// </summary>
internal sealed class InputPump
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] s_keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    public void Pump(InputState input, Letterbox area)
    {
        var mouse = area.ToScreen(Raylib.GetMousePosition());
        input.PointerMove(0, mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(0, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(0, mouse);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        foreach (var (rk, ek) in s_keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(ek);
            if (Raylib.IsKeyReleased(rk)) input.KeyUp(ek);
        }

        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
        {
            if (ch is >= 0xD800 and <= 0xDFFF || ch > 0x10FFFF) continue;
            input.TypeText(char.ConvertFromUtf32(ch));
        }
    }

    /// <summary>Lifts a held mouse button when the window loses it (focus loss), so no touch stays stuck.</summary>
    public static void Release(InputState input) => input.PointerCancel(0);
}
