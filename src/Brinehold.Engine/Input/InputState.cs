using System.Numerics;
using System.Text;

namespace Brinehold.Engine;

/// <summary>
/// The input of one engine. The host (or a test) reports pointers, keys and typed text between
/// frames; at the start of each frame they become this frame's touches and key states. The mouse
/// is pointer 0: a touch while its button is held, and the pointer position always.
/// Positions are pixels with y measured from the bottom of the screen.
/// </summary>
public sealed class InputState
{
    private sealed class Pointer
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastReported;
        public bool Down;
        public bool BeganPending;
        public bool EndPending;
        public bool Cancelled;
        public bool Reported;
        public PointerButton Button;
    }

    private readonly List<Pointer> _pointers = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _pressedSinceFrame = new();
    private readonly HashSet<KeyCode> _releasedSinceFrame = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly StringBuilder _typedPending = new();

    internal InputState(EngineRuntime runtime) { _ = runtime; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Where the mouse (pointer 0) is, y from the bottom.</summary>
    public Vector2 MousePosition { get; private set; }

    public bool MouseHeld { get; private set; }
    public bool MousePressedThisFrame { get; private set; }
    public bool MouseReleasedThisFrame { get; private set; }
    public float ScrollDelta { get; private set; }
    private float _scrollPending;

    /// <summary>Text typed since the last frame (Persian included).</summary>
    public string TypedText { get; private set; } = "";

    // ---- reported by the host or a test ----

    /// <summary>A pointer went down; <paramref name="button"/> is the mouse button that pressed it (fingers: Left).</summary>
    public void PointerDown(int id, Vector2 position, PointerButton button = PointerButton.Left)
    {
        // The pointer position outlives the press: after release the mouse stays where it was let go.
        if (id == 0) MousePositionPending = position;
        var p = Find(id) ?? Add(id);
        if (p.Down) { p.Position = position; return; }
        p.Down = true;
        p.Button = button;
        p.BeganPending = true;
        p.EndPending = false;
        p.Cancelled = false;
        p.Position = position;
        p.LastReported = position;
    }

    public void PointerMove(int id, Vector2 position)
    {
        var p = Find(id);
        if (p is null)
        {
            if (id == 0) MousePositionPending = position;
            return;
        }
        p.Position = position;
        if (id == 0) MousePositionPending = position;
    }

    public void PointerUp(int id, Vector2 position)
    {
        if (id == 0) MousePositionPending = position;
        var p = Find(id);
        if (p is null || !p.Down) return;
        p.Position = position;
        p.Down = false;
        p.EndPending = true;
    }

    public void PointerCancel(int id)
    {
        var p = Find(id);
        if (p is null || !p.Down) return;
        p.Down = false;
        p.EndPending = true;
        p.Cancelled = true;
    }

    /// <summary>Where the mouse is when no button is held.</summary>
    public Vector2 MousePositionPending { get; set; }

    public void KeyDown(KeyCode key)
    {
        if (_held.Add(key)) _pressedSinceFrame.Add(key);
    }

    public void KeyUp(KeyCode key)
    {
        if (_held.Remove(key)) _releasedSinceFrame.Add(key);
    }

    public void TypeText(string text) => _typedPending.Append(text);

    public void Scroll(float delta) => _scrollPending += delta;

    // ---- read by the game ----

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || MousePressedThisFrame;

    internal void BeginFrame()
    {
        _touches.Clear();
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.Reported && !p.Down && !p.BeganPending && !p.EndPending) _pointers.RemoveAt(i);
        }
        bool mouseWasHeld = MouseHeld;
        foreach (var p in _pointers)
        {
            TouchPhase phase;
            Vector2 delta = p.Position - p.LastReported;
            if (p.BeganPending)
            {
                phase = TouchPhase.Began;
                p.BeganPending = false;
                delta = Vector2.Zero;
            }
            else if (p.EndPending)
            {
                phase = p.Cancelled ? TouchPhase.Canceled : TouchPhase.Ended;
                p.EndPending = false;
            }
            else if (!p.Down) continue;
            else phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            p.LastReported = p.Position;
            p.Reported = true;
            _touches.Add(new Touch(p.Id, p.Position, delta, phase, p.Button));
        }
        _touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));

        var mouse = Find(0);
        MousePosition = mouse is not null ? mouse.Position : MousePositionPending;
        MouseHeld = mouse is not null && (mouse.Down || _touches.Exists(t => t.FingerId == 0 && t.Phase == TouchPhase.Began));
        MousePressedThisFrame = _touches.Exists(t => t.FingerId == 0 && t.Phase == TouchPhase.Began);
        MouseReleasedThisFrame = _touches.Exists(t => t.FingerId == 0 && (t.Phase is TouchPhase.Ended or TouchPhase.Canceled))
                                 || (mouseWasHeld && !MouseHeld && !MousePressedThisFrame);

        _down.Clear(); _down.UnionWith(_pressedSinceFrame); _pressedSinceFrame.Clear();
        _up.Clear(); _up.UnionWith(_releasedSinceFrame); _releasedSinceFrame.Clear();
        TypedText = _typedPending.Length == 0 ? "" : _typedPending.ToString();
        _typedPending.Clear();
        ScrollDelta = _scrollPending;
        _scrollPending = 0f;
    }

    private Pointer? Find(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        return null;
    }

    private Pointer Add(int id)
    {
        // A finger that lifted and touched again between frames reuses its entry.
        var p = new Pointer { Id = id };
        _pointers.Add(p);
        return p;
    }
}
