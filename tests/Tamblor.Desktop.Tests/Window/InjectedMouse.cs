using System.Numerics;
using Raylib_cs;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// Feeds mouse events into Raylib's own input state through its automation-event player, as if they came from
/// the window system, so the host reads them the way it reads a real mouse.
/// </summary>
internal static class InjectedMouse
{
    // Raylib's automation event types (rcore.c): mouse button up, mouse button down, mouse position.
    private const uint ButtonUp = 5;
    private const uint ButtonDown = 6;
    private const uint Position = 7;

    public static void MoveTo(Vector2 windowPixel) => Play(Position, (int)MathF.Round(windowPixel.X), (int)MathF.Round(windowPixel.Y));

    public static void Press() => Play(ButtonDown, (int)MouseButton.Left, 0);

    public static void Release() => Play(ButtonUp, (int)MouseButton.Left, 0);

    private static unsafe void Play(uint type, int first, int second)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = first;
        e.Params[1] = second;
        Raylib.PlayAutomationEvent(e);
    }
}
