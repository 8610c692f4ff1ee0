using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Qor.Engine.Raylib;

/// <summary>Reads the window's devices into the engine's input frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
    private readonly StringBuilder typed = new();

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

    public void Read(InputFrame frame, Letterbox letterbox)
    {
        bool touching = RL.GetTouchPointCount() > 0;
        var windowPoint = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        frame.Pointer = letterbox.ToCanvas(windowPoint);
        frame.PointerHeld = touching || RL.IsMouseButtonDown(MouseButton.Left);

        frame.KeysHeld.Clear();
        frame.KeysPressed.Clear();
        foreach (var (raylibKey, key) in KeyMap)
        {
            if (RL.IsKeyDown(raylibKey)) frame.KeysHeld.Add(key);
            if (RL.IsKeyPressed(raylibKey) || RL.IsKeyPressedRepeat(raylibKey)) frame.KeysPressed.Add(key);
        }

        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        frame.Typed = typed.ToString();

        var wheel = RL.GetMouseWheelMoveV();
        frame.Scroll = wheel.Y;
    }
}
