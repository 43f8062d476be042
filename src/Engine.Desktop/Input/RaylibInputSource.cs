using System.Numerics;
using System.Text;
using Palmstorm.Engine.Input;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Input;

/// <summary>
/// Mouse, touch, keyboard and a gamepad from Raylib. The left mouse button is the first touch; y is flipped to
/// count from the bottom. The gamepad (<see cref="GamepadMapping"/>) adds to the mouse and the keys, never replaces them.
/// </summary>
internal sealed class RaylibInputSource(IGamepad gamepad) : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly StringBuilder typed = new();
    private readonly GamepadMapping pad = new();

    public RaylibInputSource()
        : this(new RaylibGamepad())
    {
    }

    public void Sample(InputState state)
    {
        state.BeginSample();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        var touching = Raylib.GetTouchPointCount() > 0;
        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var p = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pad.Update(gamepad.Read(), new Vector2(p.X, h - p.Y), down, w, h, Raylib.GetFrameTime());
        // One value a key, so a key held on both devices has no edge in between.
        for (var k = 1; k < (int)Key.Count; k++)
        {
            if (Map[k] != KeyboardKey.Null)
                state.SetKey((Key)k, Raylib.IsKeyDown(Map[k]) || pad.Holds((Key)k));
        }
        state.SetPointer(pad.PointerDown, pad.Pointer);
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        var c = Raylib.GetCharPressed();
        if (c != 0)
        {
            typed.Clear();
            while (c != 0)
            {
                typed.Append(char.ConvertFromUtf32(c));
                c = Raylib.GetCharPressed();
            }
            state.TypedText = typed.ToString();
        }
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        for (var i = 0; i < 12; i++)
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (var i = 0; i < 10; i++)
            map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 26; i++)
            map[(int)Key.A + i] = KeyboardKey.A + i;
        return map;
    }
}
