/*
 * Translates Raylib's keys into the engine's and lists the ones that repeat while held. It holds
 * fixed data only; each repeating key also has its own case in ToEngine, without which it would
 * come out as Key.None.
 */
using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Input;

/// <summary>Which Raylib keys mean which engine keys.</summary>
internal static class KeyMap
{
    /// <summary>Keys that repeat while held, as editing and moving through text expects.</summary>
    public static readonly KeyboardKey[] Repeating =
    [
        KeyboardKey.Backspace,
        KeyboardKey.Delete,
        KeyboardKey.Left,
        KeyboardKey.Right,
        KeyboardKey.Up,
        KeyboardKey.Down,
    ];

    /// <summary>
    /// Several keys may share one meaning: keypad Enter and keypad 1 to 6 give the same result as
    /// their main counterparts. Keys without a case, such as 7 or the letters, give Key.None.
    /// </summary>
    public static Key ToEngine(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.Digit5,
        KeyboardKey.Six or KeyboardKey.Kp6 => Key.Digit6,
        KeyboardKey.F12 => Key.F12,
        _ => Key.None,
    };
}
