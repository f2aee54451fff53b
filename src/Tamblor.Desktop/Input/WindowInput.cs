using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and queues them to the game: the pointer in canvas
/// coordinates through the letterbox, typed characters as text, and the keys the engine knows.
/// </summary>
internal sealed class WindowInput
{
    private Vector2 lastPointer = new(float.NaN);

    /// <summary>Raised on the screenshot key (F12), after the key has been queued to the game.</summary>
    public event Action? ScreenshotRequested;

    public void Poll(InputSystem input, in Letterbox letterbox)
    {
        PollPointer(input, letterbox);
        PollText(input);
        PollKeys(input);
    }

    private void PollPointer(InputSystem input, in Letterbox letterbox)
    {
        var window = Raylib.GetMousePosition();
        var canvas = letterbox.ToCanvas(window);
        if (window != lastPointer)
        {
            lastPointer = window;
            input.QueuePointerMove(canvas);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointerDown(canvas);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePointerUp(canvas);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.QueueScroll(canvas, wheel);
        }
    }

    private static void PollText(InputSystem input)
    {
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint < 0x10000)
            {
                input.QueueText((char)codepoint);
                continue;
            }
            var offset = codepoint - 0x10000;
            input.QueueText((char)(0xD800 + (offset >> 10)));
            input.QueueText((char)(0xDC00 + (offset & 0x3FF)));
        }
    }

    private void PollKeys(InputSystem input)
    {
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)raw);
            if (key == Key.None)
            {
                continue;
            }
            input.QueueKey(key);
            if (key == Key.F12)
            {
                ScreenshotRequested?.Invoke();
            }
        }
        foreach (var held in KeyMap.Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(held))
            {
                input.QueueKey(KeyMap.ToEngine(held));
            }
        }
    }
}
