using System.Numerics;

namespace PaintArena.Engine;

/// <summary>What a UI element learns about a press: the finger and where it is.</summary>
public sealed class PointerEventData
{
    public Finger finger { get; internal set; }
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 position => finger.ScreenPosition;
    public Vector2 delta => finger.ScreenDelta;
    public Vector2 pressPosition => finger.StartScreenPosition;
    /// <summary>The element the press landed on.</summary>
    public Graphic pressedGraphic { get; internal set; }
}

/// <summary>A component that hears a press that lands on its object or a child of it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>Hears the release of a press it received with <see cref="IPointerDownHandler"/>, wherever it ends.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Hears a press released over the same element it started on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Hears each move of a finger that pressed on it.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
