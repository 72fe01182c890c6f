using System.Numerics;

namespace Riftball.Engine.UI;

/// <summary>The pointer events the UI delivers, in the names the event-hook list uses.</summary>
public enum PointerEventType
{
    /// <summary>A press begins on the element (sent at the moment of pressing, before any drag).</summary>
    PressStart,
    /// <summary>The pointer is pressed on the element.</summary>
    PointerDown,
    /// <summary>The pointer that pressed the element is released (wherever it is now).</summary>
    PointerUp,
    /// <summary>The pointer arrives over the element.</summary>
    PointerEnter,
    /// <summary>The pointer leaves the element (also when the finger lifts).</summary>
    PointerExit,
    /// <summary>Released over the element it was pressed on.</summary>
    PointerClick,
    BeginDrag,
    /// <summary>The pressed pointer moved (sent to the element the press began on).</summary>
    Drag,
    EndDrag,
}

/// <summary>What a pointer event handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in game-view pixels (origin top-left), as <c>runtime.input</c> reports it.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame, in game-view pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;
    /// <summary>The object the current press is delivered to (null when no press is on the UI).</summary>
    public GameObject? pointerPress;
    /// <summary>The object the pointer is over now (the topmost raycast target).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object an enter or exit is sent for.</summary>
    public GameObject? pointerEnter;
    /// <summary>Canvases draw over the game view, so no camera is involved; kept for the familiar shape of handlers.</summary>
    public object? pressEventCamera;
    public bool dragging;
    /// <summary>True while the pointer is held down.</summary>
    public bool pressed;
    /// <summary>A handler may set this so later handlers of the same event can skip the event.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Told the moment a press begins on the element, before any drag.</summary>
public interface IPressStartHandler { void OnPressStart(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
