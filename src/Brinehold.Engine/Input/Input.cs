/*
 * Lets game code read input without holding an engine reference, by forwarding each call to the
 * current engine's InputState. Pressed, released, typed-text and scroll values change only when
 * that state begins a frame, so they read the same throughout it.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Static view of the running engine's <see cref="InputState"/>.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.CurrentOrDefault.Input;

    public static int TouchCount => State.Touches.Count;
    /// <summary>
    /// The index is a place in this frame's touch list, which is sorted by finger id; it is not the
    /// finger id itself.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Mouse button 0 (the only one the game reads) is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.MousePressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.MouseReleasedThisFrame;
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static string InputString => State.TypedText;
    public static float MouseScrollDelta => State.ScrollDelta;
}
