/*
 * Translates raylib keyboard keys to engine key codes through a table that is built once, when the
 * class is first initialised, and only read afterwards. Punctuation, navigation, modifier and
 * keypad operator keys are listed by hand, while letters, digits and function keys are filled in
 * by loops that count through both enums in step.
 */
using Ky.Engine.InputSystem;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>raylib's keys as the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Built by the static initialiser, so the table is complete before the first lookup can reach
    /// it.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> s_keys = Build();

    /// <summary>
    /// A key without an entry gives KeyCode.None instead of throwing, so callers can pass whatever
    /// raylib reports and must be ready for None.
    /// </summary>
    internal static KeyCode ToKeyCode(KeyboardKey key) => s_keys.GetValueOrDefault(key, KeyCode.None);

    /// <summary>
    /// Entries are set through the indexer, so a key assigned twice keeps the later value without
    /// an error; a loop below would override a hand-written entry for the same key.
    /// </summary>
    static Dictionary<KeyboardKey, KeyCode> Build()
    {
        var keys = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.Comma] = KeyCode.Comma,
            [KeyboardKey.Minus] = KeyCode.Minus,
            [KeyboardKey.Period] = KeyCode.Period,
            [KeyboardKey.Slash] = KeyCode.Slash,
            [KeyboardKey.Semicolon] = KeyCode.Semicolon,
            [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.LeftBracket] = KeyCode.LeftBracket,
            [KeyboardKey.Backslash] = KeyCode.Backslash,
            [KeyboardKey.RightBracket] = KeyCode.RightBracket,
            [KeyboardKey.Grave] = KeyCode.BackQuote,
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Insert] = KeyCode.Insert,
            [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.PageUp] = KeyCode.PageUp,
            [KeyboardKey.PageDown] = KeyCode.PageDown,
            [KeyboardKey.Home] = KeyCode.Home,
            [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.CapsLock] = KeyCode.CapsLock,
            [KeyboardKey.ScrollLock] = KeyCode.ScrollLock,
            [KeyboardKey.NumLock] = KeyCode.Numlock,
            [KeyboardKey.Pause] = KeyCode.Pause,
            [KeyboardKey.KpDecimal] = KeyCode.KeypadPeriod,
            [KeyboardKey.KpDivide] = KeyCode.KeypadDivide,
            [KeyboardKey.KpMultiply] = KeyCode.KeypadMultiply,
            [KeyboardKey.KpSubtract] = KeyCode.KeypadMinus,
            [KeyboardKey.KpAdd] = KeyCode.KeypadPlus,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
            [KeyboardKey.KpEqual] = KeyCode.KeypadEquals,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt,
            [KeyboardKey.LeftSuper] = KeyCode.LeftCommand,
            [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [KeyboardKey.RightSuper] = KeyCode.RightCommand,
        };
        // Relies on both enums numbering A to Z consecutively: i = 2 maps KeyboardKey.C to
        // KeyCode.C, and i = 25 ends at Z.
        for (var i = 0; i < 26; i++)
            keys[KeyboardKey.A + i] = KeyCode.A + i;
        // The top-row digits and the keypad digits stay distinct key codes: i = 7 maps Seven to
        // Alpha7 and Kp7 to Keypad7.
        for (var i = 0; i < 10; i++)
        {
            keys[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
            keys[KeyboardKey.Kp0 + i] = KeyCode.Keypad0 + i;
        }
        // The offset starts at zero, so i = 0 is F1 and i = 11 is F12, the last function key
        // mapped.
        for (var i = 0; i < 12; i++)
            keys[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return keys;
    }
}
