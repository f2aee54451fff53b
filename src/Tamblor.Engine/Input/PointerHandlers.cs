using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tamblor.Engine;

/// <summary>A component that makes its object catch the pointer when it is the topmost one under it.</summary>
public interface IPointerTarget
{
    bool BlocksPointer { get; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}

public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 canvasPoint);
}

public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 canvasPoint);
}

public interface IDragHandler
{
    void OnDrag(Vector2 canvasDelta);

    void OnEndDrag();

    void OnScroll(float amount);
}

/// <summary>A component that can hold the keyboard focus and receive typed text.</summary>
public interface IKeyboardFocusable
{
    void OnFocus();

    void OnBlur();

    void OnText(char character);

    void OnKey(Key key);
}

/// <summary>Limits drawing and hits of an object's descendants to its rectangle.</summary>
[SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "A marker the draw walk and hit tests check with a type test on each component, where an attribute would need reflection.")]
public interface IClipsChildren
{
}
