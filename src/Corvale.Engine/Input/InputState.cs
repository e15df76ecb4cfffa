using System.Numerics;

namespace Corvale.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; the mouse's left button is touch 0. Positions are in screen pixels, origin top left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// The input of one frame. The backend (or a test) fills it before the step; game code reads it during
/// the step. Presses that begin and end between two frames are still seen for one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly int[] _presses = new int[(int)KeyCode.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly bool[] _mouseReleaseNextFrame = new bool[3];
    private readonly List<Touch> _touches = new(10);
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _lastMouse;

    public Vector2 MousePosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    /// <summary>How many times the key went down this frame: a slow frame can hold several taps of one key.</summary>
    public int GetKeyPresses(KeyCode key) => Math.Max(_presses[(int)key], _down[(int)key] ? 1 : 0);

    public bool GetMouseButton(int button) => (uint)button < 3 && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _mouseUp[button];

    public bool AnyKeyDown { get; private set; }

    // Feeding, by the backend or a test.

    public void PressKey(KeyCode key)
    {
        if (!_held[(int)key])
        {
            _down[(int)key] = true;
            AnyKeyDown = true;
        }

        _held[(int)key] = true;
    }

    /// <summary>One press the device queued: it counts even while the key is held from an earlier press of this frame.</summary>
    public void TapKey(KeyCode key)
    {
        _presses[(int)key]++;
        _down[(int)key] = true;
        _held[(int)key] = true;
        AnyKeyDown = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_held[(int)key])
        {
            _up[(int)key] = true;
        }

        _held[(int)key] = false;
    }

    public void TypeText(string text) => _typed.Append(text);

    public void TypeChar(char c) => _typed.Append(c);

    public void MoveMouse(Vector2 position) => MousePosition = position;

    public void Scroll(float delta) => ScrollDelta += delta;

    public void PressMouse(int button)
    {
        if ((uint)button >= 3)
        {
            return;
        }

        if (!_mouseHeld[button])
        {
            _mouseDown[button] = true;
            AnyKeyDown = true;
        }

        _mouseHeld[button] = true;
        _mouseReleaseNextFrame[button] = false;
    }

    /// <summary>
    /// Lets go of a button. A button pressed in this same frame (a tap shorter than a slow frame) is let go at the end
    /// of the frame instead: this frame sees the press and the next one the release, as a click needs both.
    /// </summary>
    public void ReleaseMouse(int button)
    {
        if ((uint)button >= 3)
        {
            return;
        }

        if (_mouseDown[button])
        {
            _mouseReleaseNextFrame[button] = true;
            return;
        }

        if (_mouseHeld[button])
        {
            _mouseUp[button] = true;
        }

        _mouseHeld[button] = false;
    }

    /// <summary>Adds a touch of a real touch screen; with none, the mouse's left button makes touch 0.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Called by the frame before behaviours run: turns the mouse into touch 0 and publishes typed text.</summary>
    internal void BeginFrame()
    {
        InputString = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        if (_touches.Count == 0 && (_mouseHeld[0] || _mouseDown[0] || _mouseUp[0]))
        {
            var phase = _mouseDown[0] ? TouchPhase.Began
                : _mouseUp[0] ? TouchPhase.Ended
                : MousePosition != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch
            {
                FingerId = 0,
                Position = MousePosition,
                DeltaPosition = MousePosition - _lastMouse,
                Phase = phase,
            });
        }
    }

    /// <summary>Called at the end of a frame: clears the edges (down/up) and the frame's touches.</summary>
    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_presses);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        for (var b = 0; b < _mouseReleaseNextFrame.Length; b++)
        {
            if (_mouseReleaseNextFrame[b])
            {
                _mouseReleaseNextFrame[b] = false;
                _mouseHeld[b] = false;
                _mouseUp[b] = true;
            }
        }

        _touches.Clear();
        ScrollDelta = 0;
        AnyKeyDown = false;
        _lastMouse = MousePosition;
    }
}
