using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>What a pointer handler is told. Positions are screen pixels, y up from the bottom-left.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public bool Dragging;
    public bool Used;
    public int ClickCount;
    /// <summary>Still a click if released over the pressed object (false once a drag began).</summary>
    public bool EligibleForClick;

    /// <summary>The object that took the press (the handler found above the raycast hit).</summary>
    public GameObject? PointerPress;
    /// <summary>The object that gets the click if the pointer comes up over it (nearest click handler above the hit).</summary>
    public GameObject? PointerClick;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag;
    /// <summary>The graphic the pointer went down on.</summary>
    public Graphic? RaycastTarget;

    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
