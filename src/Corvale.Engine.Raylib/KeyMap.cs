/*
 * Translates the window library's keyboard keys into the engine's key codes through one table,
 * built when the type is first used and only read afterwards. InputFeeder uses it in two ways: it
 * maps each queued press as it collects them, and once per frame it walks the table's device keys
 * to press or release their engine keys.
 */
using Corvale.Engine.Input;
using Raylib_cs;

namespace Corvale.Engine.Raylib;

/// <summary>Device keys to the engine's key codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// No two device keys may share an engine key: InputFeeder.Feed visits them in turn, so the one
    /// that is up would release what the held one had just pressed.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> ToEngine = Build();

    /// <summary>Every device key that has an engine key.</summary>
    public static IReadOnlyCollection<KeyboardKey> DeviceKeys => ToEngine.Keys;

    /// <summary>
    /// A device key without an entry gives KeyCode.None, which InputFeeder.Collect drops.
    /// </summary>
    public static KeyCode Map(KeyboardKey key) => ToEngine.GetValueOrDefault(key, KeyCode.None);

    private static Dictionary<KeyboardKey, KeyCode> Build()
    {
        // Indexer entries overwrite silently, so a device key listed twice keeps its last engine
        // key instead of throwing.
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Home] = KeyCode.Home,
            [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.PageUp] = KeyCode.PageUp,
            [KeyboardKey.PageDown] = KeyCode.PageDown,
            [KeyboardKey.Insert] = KeyCode.Insert,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt,
            [KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [KeyboardKey.Comma] = KeyCode.Comma,
            [KeyboardKey.Period] = KeyCode.Period,
            [KeyboardKey.Slash] = KeyCode.Slash,
            [KeyboardKey.Semicolon] = KeyCode.Semicolon,
            [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.Minus] = KeyCode.Minus,
            [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.LeftBracket] = KeyCode.LeftBracket,
            [KeyboardKey.RightBracket] = KeyCode.RightBracket,
            [KeyboardKey.Backslash] = KeyCode.Backslash,
            [KeyboardKey.Grave] = KeyCode.BackQuote,
        };

        // The runs below are contiguous in both enums.
        for (var i = 0; i < 10; i++)
        {
            // The offset is added to the enum's numeric value: with i = 3, Zero + 3 is the
            // device's 3 key and becomes Alpha3.
            map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
            map[KeyboardKey.Kp0 + i] = KeyCode.Keypad0 + i;
        }

        for (var i = 0; i < 26; i++)
        {
            map[KeyboardKey.A + i] = KeyCode.A + i;
        }

        for (var i = 0; i < 12; i++)
        {
            // i ends at 11, so F12 is the last function key mapped; higher ones come out as None.
            map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        }

        return map;
    }
}
