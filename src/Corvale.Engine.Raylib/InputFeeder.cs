using System.Numerics;
using System.Text;
using Corvale.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Copies the device's input since the last frame into the engine's input state. Key presses come from the
/// device's key queue, so a key pressed and released between two frames still arrives as a press. The window polls
/// the device several times between frames, and each poll empties raylib's key and character queues and its
/// per-poll button and wheel state, so <see cref="Collect"/> keeps them after every poll until the frame feeds them.
/// The mouse's buttons come from the display's raw button events where it has them (<see cref="TimedMouseButtons"/>):
/// a poll keeps only each button's state at its end, so a click whose press and release arrive in one poll (a frame
/// held up on a busy machine) is seen by the raw feed alone. Should that feed's listener stop, the polls take over.
/// </summary>
internal sealed class InputFeeder(RawPointerFeed? rawButtons = null) : IDisposable
{
    private TimedMouseButtons? _timedButtons = rawButtons is null ? null : new TimedMouseButtons(rawButtons);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly TouchTracker _touches = new();
    private readonly (int, Vector2)[] _points = new (int, Vector2)[10];
    private readonly List<KeyCode> _keys = [];
    private readonly StringBuilder _text = new();
    private readonly bool[] _pressed = new bool[Buttons.Length];
    private readonly bool[] _released = new bool[Buttons.Length];
    private float _wheel;
    private int _pollStart;

    /// <summary>The keys the device queued as pressed in the last poll (a tap shorter than a poll is among them though no longer down).</summary>
    public ReadOnlySpan<KeyCode> LastPollPresses => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys)[Math.Min(_pollStart, _keys.Count)..];

    /// <summary>Keeps what the last poll brought that the next poll would clear. Once after every poll, no more (the wheel adds up).</summary>
    public void Collect()
    {
        _pollStart = _keys.Count;
        int raw;
        while ((raw = GetKeyPressed()) != 0)
        {
            var key = KeyMap.Map((KeyboardKey)raw);
            if (key != KeyCode.None)
            {
                _keys.Add(key);
            }
        }

        int cp;
        while ((cp = GetCharPressed()) != 0)
        {
            if (Rune.IsValid(cp))
            {
                _text.Append(char.ConvertFromUtf32(cp));
            }
        }

        for (var b = 0; b < Buttons.Length; b++)
        {
            _pressed[b] |= IsMouseButtonPressed(Buttons[b]);
            _released[b] |= IsMouseButtonReleased(Buttons[b]);
        }

        _wheel += GetMouseWheelMove();
    }

    /// <summary>Hands the frame what was collected since the last frame and the device's state now.</summary>
    public void Feed(InputState input)
    {
        foreach (var key in _keys)
        {
            input.TapKey(key);
        }

        _keys.Clear();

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

        if (_text.Length > 0)
        {
            input.TypeText(_text.ToString());
            _text.Clear();
        }

        if (_timedButtons is not null && rawButtons!.Problem.Length > 0)
        {
            Diagnostics.Log.Warning($"Mouse buttons are read as the window polls from now on: the raw button listener stopped ({rawButtons.Problem}).");
            _timedButtons.Dispose();
            _timedButtons = null;
        }

        if (_timedButtons is not null)
        {
            _timedButtons.Feed(input, GetMousePosition());
        }
        else
        {
            FeedPolledButtons(input);
        }

        if (_wheel != 0)
        {
            input.Scroll(_wheel);
            _wheel = 0;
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

    public void Dispose() => _timedButtons?.Dispose();

    // Where the display gives no raw events: the buttons as the polls since the last frame saw them.
    private void FeedPolledButtons(InputState input)
    {
        input.MoveMouse(GetMousePosition());
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (_pressed[b] || IsMouseButtonDown(Buttons[b]))
            {
                input.PressMouse(b);
            }

            if (_released[b] || !IsMouseButtonDown(Buttons[b]))
            {
                input.ReleaseMouse(b);
            }

            _pressed[b] = false;
            _released[b] = false;
        }
    }
}
