using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Qor.Engine.Raylib;

/// <summary>
/// Reads the window's devices into the engine's input frame. The host polls the devices
/// several times per frame and calls <see cref="Sample"/> after each poll, because Raylib
/// forgets key presses, typed characters and wheel turns at every poll, and a quick tap
/// (down and up between two frames) would otherwise never reach the scenes.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly StringBuilder typed = new();
    private readonly HashSet<Key> pressed = new();
    private float wheel;
    private bool down;          // the button as last sampled
    private bool sawPress;      // went down since the last frame
    private bool sawRelease;    // went up since the last frame
    private bool delivered;     // what the last frame was told
    private bool moved;         // the pointer moved since the last frame

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }

    private static bool ButtonDown() => RL.GetTouchPointCount() > 0 || RL.IsMouseButtonDown(MouseButton.Left);

    /// <summary>Collects what one device poll brought.</summary>
    public void Sample()
    {
        bool now = ButtonDown();
        if (now && !down) sawPress = true;
        if (!now && down) sawRelease = true;
        down = now;

        // A key pressed and let go within one poll (a quick Enter) is only in the queue of presses.
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
            if (KeyOf.TryGetValue(k, out var key)) pressed.Add(key);
        foreach (var (raylibKey, key) in KeyMap)
            if (RL.IsKeyPressedRepeat(raylibKey)) pressed.Add(key);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        wheel += RL.GetMouseWheelMoveV().Y;
        if (RL.GetMouseDelta() != System.Numerics.Vector2.Zero) moved = true;
    }

    /// <summary>Whether the pointer moved since the last frame.</summary>
    public bool Moved => moved;

    /// <summary>Whether a sample since the last frame brought anything for the scenes.</summary>
    public bool HasNews => sawPress || sawRelease || pressed.Count > 0 || typed.Length > 0 || wheel != 0;

    /// <summary>Fills the next frame's input from the samples since the last frame (the host samples after every poll).</summary>
    public void Read(InputFrame frame, Letterbox letterbox)
    {
        var windowPoint = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        frame.Pointer = letterbox.ToCanvas(windowPoint);
        // A tap that went down and up between frames still shows one frame held; a release and
        // press between frames still shows one frame up. Either way the scenes see the edges.
        bool held = delivered ? down && !sawRelease : down || sawPress;
        frame.PointerHeld = delivered = held;
        sawPress = sawRelease = moved = false;

        frame.KeysHeld.Clear();
        foreach (var (raylibKey, key) in KeyMap)
            if (RL.IsKeyDown(raylibKey)) frame.KeysHeld.Add(key);
        frame.KeysPressed.Clear();
        frame.KeysPressed.UnionWith(pressed);
        pressed.Clear();
        frame.Typed = typed.ToString();
        typed.Clear();
        frame.Scroll = wheel;
        wheel = 0;
    }
}
