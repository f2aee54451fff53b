using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per event fetch and queues them to the game: the pointer in canvas
/// coordinates through the letterbox, typed characters as text, and the keys the engine knows.
/// </summary>
internal sealed class WindowInput
{
    private Vector2 lastPointer = new(float.NaN);

    /// <summary>Raised on the screenshot key (F12), after the key has been queued to the game.</summary>
    public event Action? ScreenshotRequested;

    /// <summary>Queues what came since the last fetch of the window's events; true when there was anything.</summary>
    public bool Poll(InputSystem input, in Letterbox letterbox)
    {
        var pointer = PollPointer(input, letterbox);
        var text = PollText(input);
        var keys = PollKeys(input);
        return pointer || text || keys;
    }

    private bool PollPointer(InputSystem input, in Letterbox letterbox)
    {
        var any = false;
        var window = Raylib.GetMousePosition();
        var canvas = letterbox.ToCanvas(window);
        if (window != lastPointer)
        {
            lastPointer = window;
            input.QueuePointerMove(canvas);
            any = true;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointerDown(canvas);
            any = true;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePointerUp(canvas);
            any = true;
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.QueueScroll(canvas, wheel);
            any = true;
        }
        return any;
    }

    private static bool PollText(InputSystem input)
    {
        var any = false;
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            any = true;
            if (codepoint < 0x10000)
            {
                input.QueueText((char)codepoint);
                continue;
            }
            var offset = codepoint - 0x10000;
            input.QueueText((char)(0xD800 + (offset >> 10)));
            input.QueueText((char)(0xDC00 + (offset & 0x3FF)));
        }
        return any;
    }

    // Any key counts as input, even one the game ignores: it may come with typed text.
    private bool PollKeys(InputSystem input)
    {
        var any = false;
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            any = true;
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
                any = true;
            }
        }
        return any;
    }
}
