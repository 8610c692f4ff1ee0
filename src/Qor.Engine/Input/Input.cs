using System.Numerics;

namespace Qor.Engine;

/// <summary>Keys the program reacts to.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the host read from its devices for one frame.</summary>
public sealed class InputFrame
{
    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }
    public HashSet<Key> KeysHeld { get; } = new();
    /// <summary>Keys that went down this frame even if already released (fast taps, key repeat).</summary>
    public HashSet<Key> KeysPressed { get; } = new();
    public string Typed { get; set; } = "";
    public float Scroll { get; set; }
}

/// <summary>The input of the current frame, with edges (went down, went up) worked out.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public string TypedText { get; private set; } = "";
    public float ScrollDelta { get; private set; }

    /// <summary>A key or the pointer went down this frame.</summary>
    public bool AnyKeyDown => PointerDown || down.Count > 0;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    internal void Apply(InputFrame frame)
    {
        PointerDelta = frame.Pointer - PointerPosition;
        PointerPosition = frame.Pointer;
        PointerDown = frame.PointerHeld && !PointerHeld;
        PointerUp = !frame.PointerHeld && PointerHeld;
        PointerHeld = frame.PointerHeld;
        down.Clear();
        up.Clear();
        foreach (var k in frame.KeysHeld) if (!held.Contains(k)) down.Add(k);
        foreach (var k in frame.KeysPressed) down.Add(k);
        foreach (var k in held) if (!frame.KeysHeld.Contains(k)) up.Add(k);
        held.Clear();
        held.UnionWith(frame.KeysHeld);
        TypedText = frame.Typed;
        ScrollDelta = frame.Scroll;
    }
}
