using System.Numerics;

namespace Lintas.Engine.UI;

public readonly record struct PointerData(Vector2 Position, Vector2 PressPosition, int PointerId);

/// <summary>Receives the press of a pointer that went down on this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerData pointer);
}

/// <summary>Receives the release of a pointer that went down on this element, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerData pointer);
}

/// <summary>Receives a click: pressed and released on this same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerData pointer);
}

/// <summary>Receives pointer movement while a pointer pressed on this element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerData pointer);
}
