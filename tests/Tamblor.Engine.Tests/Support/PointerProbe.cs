using System.Numerics;

namespace Tamblor.Engine.Tests.Support;

/// <summary>Catches the pointer and journals presses, releases and clicks of its object.</summary>
public sealed class PointerProbe : Component, IPointerTarget, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool BlocksPointer => true;

    public void OnPointerDown(Vector2 canvasPoint) => HookJournal.Write($"{GameObject.Name}.down");

    public void OnPointerUp(Vector2 canvasPoint) => HookJournal.Write($"{GameObject.Name}.up");

    public void OnPointerClick(Vector2 canvasPoint) => HookJournal.Write($"{GameObject.Name}.click");
}

/// <summary>Catches the pointer and takes the keyboard focus, journalling what reaches it.</summary>
public sealed class FocusProbe : Component, IPointerTarget, IKeyboardFocusable
{
    public bool BlocksPointer => true;

    public void OnFocus() => HookJournal.Write($"{GameObject.Name}.focus");

    public void OnBlur() => HookJournal.Write($"{GameObject.Name}.blur");

    public void OnText(char character) => HookJournal.Write($"{GameObject.Name}.text {character}");

    public void OnKey(Key key) => HookJournal.Write($"{GameObject.Name}.key {key}");
}

/// <summary>Limits hits and drawing of its object's descendants to its rectangle.</summary>
public sealed class Clipper : Component, IClipsChildren
{
}
