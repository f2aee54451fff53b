using System.Numerics;
using Raylib_cs;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// Feeds mouse and key events into Raylib's own input state through its automation-event player, as if they
/// came from the window system, so the host reads them the way it reads a real mouse and keyboard.
/// </summary>
internal static class InjectedInput
{
    // Raylib's automation event types (rcore.c).
    private const uint KeyUp = 1;
    private const uint KeyDown = 2;
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;
    private const uint MouseWheel = 8;

    public static void MoveMouse(Vector2 windowPixel) => Play(MousePosition, (int)MathF.Round(windowPixel.X), (int)MathF.Round(windowPixel.Y));

    public static void PressMouse() => Play(MouseButtonDown, (int)MouseButton.Left, 0);

    public static void ReleaseMouse() => Play(MouseButtonUp, (int)MouseButton.Left, 0);

    public static void TurnWheel(int notches) => Play(MouseWheel, 0, notches);

    public static void PressKey(KeyboardKey key) => Play(KeyDown, (int)key, 0);

    public static void ReleaseKey(KeyboardKey key) => Play(KeyUp, (int)key, 0);

    private static unsafe void Play(uint type, int first, int second)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = first;
        e.Params[1] = second;
        Raylib.PlayAutomationEvent(e);
    }
}
