// Pointer event data and the handler interfaces components implement to receive pointer events.
namespace Lumora.Engine.Input;

using System.Numerics;
using Lumora.Engine.Scene;

/// <summary>What a pointer event carries. One instance per button is reused from event to event: do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position on the canvas.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The button of a press, release, click or drag.</summary>
    public PointerButton Button { get; internal set; }
    /// <summary>The topmost raycast target's object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that received the press.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>Wheel notches (scroll events).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>Whether a drag is in progress for this button.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Receives the pointer entering the object (or a descendant).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
/// <summary>Receives the pointer leaving the object and its descendants.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Receives a button press over the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>Receives the release of a button pressed over the object (wherever the pointer now is).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Receives a click: press and release over the same object, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Receives the start of a drag (pointer moved past the drag threshold while held).</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Receives each frame of a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Receives mouse-wheel movement over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
