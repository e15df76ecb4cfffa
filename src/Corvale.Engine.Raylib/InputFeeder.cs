using System.Numerics;
using System.Text;
using Corvale.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Copies the device's input of the last poll into the engine's input state. Key presses come from the
/// device's key queue, so a key pressed and released between two frames still arrives as a press.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly TouchTracker _touches = new();
    private readonly (int, Vector2)[] _points = new (int, Vector2)[10];

    public void Feed(InputState input)
    {
        int raw;
        while ((raw = GetKeyPressed()) != 0)
        {
            var key = KeyMap.Map((KeyboardKey)raw);
            if (key != KeyCode.None)
            {
                input.PressKey(key);
            }
        }

        foreach (var device in KeyMap.DeviceKeys)
        {
            var key = KeyMap.Map(device);
            if (IsKeyDown(device))
            {
                input.PressKey(key);
            }
            else if (input.GetKey(key))
            {
                input.ReleaseKey(key);
            }
        }

        int cp;
        while ((cp = GetCharPressed()) != 0)
        {
            if (Rune.IsValid(cp))
            {
                input.TypeText(char.ConvertFromUtf32(cp));
            }
        }

        input.MoveMouse(GetMousePosition());
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (IsMouseButtonPressed(Buttons[b]) || IsMouseButtonDown(Buttons[b]))
            {
                input.PressMouse(b);
            }

            if (IsMouseButtonReleased(Buttons[b]) || !IsMouseButtonDown(Buttons[b]))
            {
                input.ReleaseMouse(b);
            }
        }

        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Scroll(wheel);
        }

        // The desktop window reports the held mouse as one touch point; only several points are a real touch screen.
        var count = Math.Min(GetTouchPointCount(), _points.Length);
        if (count > 1)
        {
            for (var i = 0; i < count; i++)
            {
                _points[i] = (GetTouchPointId(i), GetTouchPosition(i));
            }

            _touches.Feed(_points.AsSpan(0, count), input);
        }
        else
        {
            _touches.Feed([], input);
        }
    }
}
