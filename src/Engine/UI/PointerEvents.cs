using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// The primary pointer as the event system saw it in this frame, handed to every pointer handler. One
/// instance per event system, reused from press to press.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The primary pointer (first touch or the left mouse button) is pointer 0.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Pixels from the bottom left of the screen.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the current press (its down handler, else its click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the current press's drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object of the topmost graphic under the pointer when it was last looked for (see
    /// <see cref="EventSystem"/>), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>True from the moment a press has moved far enough to count as a drag until it is released.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Told when the pointer goes down on this object's graphics or its children's.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when a press that went down on this object is released, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press goes down and comes up over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told when the pointer comes over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Told when the pointer leaves this object and all of its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told once when a press on this object has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Told every frame the pointer moves during a drag that began on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Told when a drag that began on this object is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
