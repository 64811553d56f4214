using Brinehold.Engine;
using Raylib_cs;

namespace Brinehold.Desktop;

/// <summary>
/// Reports the window's input to the engine between frames: the left mouse button as touch 0
/// and the mouse as the pointer (positions turned into game screen pixels, y up — the only place
/// y is flipped), the wheel, the keys the game reads (Escape is the back key) and typed text.
/// A press and release that both fall between two frames still arrive as one press and one
/// release: keys through the window library's queue of pressed keys, the mouse button through
/// <see cref="X11ClickLatch"/>.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private readonly X11ClickLatch? _clicks;
    // A raw press the window library has not shown yet, waiting for its release.
    private bool _unseenPress;

    public InputPump(bool latchClicks = true)
    {
        if (!latchClicks) return;
        _clicks = X11ClickLatch.TryOpen(out string? reason);
        if (_clicks is null) Log.Warning($"[Input] Clicks shorter than a frame may be missed: {reason}.");
    }

    public void Dispose() => _clicks?.Dispose();

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] s_keys = BuildKeys();

    private static readonly Dictionary<KeyboardKey, KeyCode> s_byRaylib = s_keys.ToDictionary(k => k.Raylib, k => k.Engine);

    /// <summary>
    /// Whether the raw counts of this frame finish a click the window library never showed: a
    /// press it did not report followed by a release, possibly one frame later.
    /// </summary>
    internal bool QuickClick(bool libraryTracksButton, int rawPresses, int rawReleases)
    {
        if (libraryTracksButton)
        {
            _unseenPress = false;
            return false;
        }
        if (rawPresses > 0) _unseenPress = true;
        if (!_unseenPress || rawReleases == 0) return false;
        _unseenPress = false;
        return true;
    }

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
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.PointerDown(0, mouse);
        if (released) input.PointerUp(0, mouse);
        var (rawPresses, rawReleases) = _clicks?.Drain() ?? (0, 0);
        if (QuickClick(pressed || released || Raylib.IsMouseButtonDown(MouseButton.Left), rawPresses, rawReleases) && Raylib.IsCursorOnScreen())
        {
            input.PointerDown(0, mouse);
            input.PointerUp(0, mouse);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        // Every press in the queue counts, also one already released again before this poll.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue((KeyboardKey)k, out var pressedKey)) input.KeyDown(pressedKey);
        foreach (var (rk, ek) in s_keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(ek);
            if (Raylib.IsKeyReleased(rk) || (input.GetKey(ek) && !Raylib.IsKeyDown(rk))) input.KeyUp(ek);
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
