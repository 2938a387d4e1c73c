using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Turns the primary pointer into interface events. One per world handles the pointer (the first enabled;
/// others wait until it goes). It runs in its <see cref="Update"/>: in the update step of every frame, after
/// the input was sampled and the physics steps ran, among the other updates in the order components were
/// enabled (so an event system enabled before the screens runs before their updates), and before frame tasks
/// resume and late updates run. Every handler and button listener therefore runs as an
/// ordinary call inside the update step of the frame in which the pointer went down or up, and what it changes
/// is seen by the rest of that frame.
/// <para>
/// In each frame the pointer goes down or up, or holds a pressed control, the topmost raycast target under it is
/// found (<see cref="UiRaycaster"/>); objects the pointer left hear exit and those it came over hear enter. A press
/// held on anything else keeps the hover it began with, and a pointer resting without a press hovers nothing. On a
/// press the first object up from the hit with a down handler takes the press
/// (<see cref="PointerEventData.PointerPress"/>, its click handler when it has no down handler), the first with a
/// drag handler takes the drag, and the nearest interactable
/// <see cref="Selectable"/> becomes <see cref="SelectedObject"/> (nothing when the press hits no control); while
/// held, a press that moves <see cref="DragThreshold"/> pixels begins a drag and every movement after that is a
/// drag; on release the pressed object hears up, then click when the release is over the same click handler,
/// then the drag ends.
/// </para>
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData m_data = new();
    private readonly List<SceneObject> m_hovered = new();
    // The hovered chain of the current pointer position, kept from frame to frame.
    private readonly List<SceneObject> m_chain = new();
    private readonly List<Component> m_sendTargets = new();
    private bool m_sending;
    private SceneObject? m_selected;
    private bool m_pressing;
    private Vector2 m_lastPosition;

    /// <summary>The event system handling the pointer in the current world, or null.</summary>
    public static EventSystem? Current => UiContext.Current.EventSystem;

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control pressed last, while it lives and is active; null after a press on nothing.</summary>
    public SceneObject? SelectedObject => m_selected is { IsDestroyed: false, ActiveInHierarchy: true } ? m_selected : null;

    /// <summary>True when a raycast target of an enabled canvas lies under the pointer now.</summary>
    public bool IsPointerOverUI => UiRaycaster.Raycast(World, World.Input.Position) != null;

    /// <summary>The pointer state handlers receive; read it for the current press.</summary>
    public PointerEventData PointerData => m_data;

    public bool IsCurrent => UiContext.Of(World).EventSystem == this;

    public void SetSelectedObject(SceneObject? obj) => m_selected = obj;

    protected internal override void OnEnable()
    {
        var context = UiContext.Of(World);
        if (context.EventSystem != null && context.EventSystem != this)
        {
            World.Log.Warning($"A second event system on '{SceneObject.Path}' waits while '{context.EventSystem.SceneObject.Path}' handles the pointer.");
        }
        context.Register(this);
        m_lastPosition = World.Input.Position;
    }

    protected internal override void OnDisable()
    {
        UiContext.Of(World).Unregister(this);
        m_hovered.Clear();
        ClearPress();
    }

    protected internal override void Update()
    {
        if (!IsCurrent)
        {
            return;
        }
        var input = World.Input;
        var position = input.Position;
        m_data.PointerId = 0;
        m_data.Position = position;
        m_data.Delta = position - m_lastPosition;
        m_lastPosition = position;
        // The walk over every canvas is made only when its answer is used: the pointer goes down or up, or holds a
        // control whose pressed look follows the pointer in and out. A drag over the city, the game's gesture,
        // keeps the hover it began with; a pointer resting without a press hovers nothing, as a lifted finger.
        SceneObject? hit = null;
        if (input.Down || input.Up || (m_pressing && HoldsControl()))
        {
            hit = UiRaycaster.Raycast(World, position)?.SceneObject;
            m_data.PointerEnter = hit;
            UpdateHover(hit);
        }
        else if (!m_pressing && m_hovered.Count > 0)
        {
            m_data.PointerEnter = null;
            UpdateHover(null);
        }
        if (input.Down)
        {
            Press(hit);
        }
        else if (input.Held && m_pressing)
        {
            Move();
        }
        if (input.Up && m_pressing)
        {
            Release(hit);
        }
    }

    /// <summary>The held press is on a control, whose pressed look follows the pointer in and out of it.</summary>
    private bool HoldsControl()
    {
        var pressed = m_data.PointerPress;
        if (pressed == null || !IsLive(pressed))
        {
            return false;
        }
        var components = pressed.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable)
            {
                return true;
            }
        }
        return false;
    }

    private void Press(SceneObject? hit)
    {
        m_pressing = true;
        m_data.PressPosition = m_data.Position;
        m_data.Dragging = false;
        var down = FindHandler<IPointerDownHandler>(hit);
        m_data.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
        m_data.PointerDrag = FindHandler<IDragHandler>(hit);
        m_selected = FindSelectable(hit);
        if (down != null)
        {
            Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Move()
    {
        var drag = m_data.PointerDrag;
        if (drag == null || !IsLive(drag))
        {
            return;
        }
        if (!m_data.Dragging && Vector2.Distance(m_data.Position, m_data.PressPosition) >= DragThreshold)
        {
            m_data.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
        }
        if (m_data.Dragging && m_data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? hit)
    {
        var pressed = m_data.PointerPress;
        if (pressed != null && IsLive(pressed))
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            var click = FindHandler<IPointerClickHandler>(hit);
            if (click != null && click == pressed)
            {
                Send<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (m_data.Dragging && m_data.PointerDrag is { } drag && IsLive(drag))
        {
            Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }
        ClearPress();
    }

    private void ClearPress()
    {
        m_pressing = false;
        m_data.PointerPress = null;
        m_data.PointerDrag = null;
        m_data.Dragging = false;
    }

    /// <summary>Exit for objects of the old chain (deepest first) that are not in the new one, then enter for new ones (top first).</summary>
    private void UpdateHover(SceneObject? hit)
    {
        var chain = m_chain;
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
        }
        foreach (var old in m_hovered)
        {
            if (!chain.Contains(old) && IsLive(old))
            {
                Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
            }
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (!m_hovered.Contains(chain[i]))
            {
                Send<IPointerEnterHandler>(chain[i], static (h, d) => h.OnPointerEnter(d));
            }
        }
        m_hovered.Clear();
        m_hovered.AddRange(chain);
    }

    /// <summary>The first object from <paramref name="start"/> up whose enabled components include a T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindSelectable(SceneObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsDestroyed: false } s && s.IsActiveAndEnabled && s.IsInteractable())
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>Calls every enabled T on the object; a handler that throws is logged and the others still run.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        // The components as they are now, in a list kept for it (a handler that sends again gets one of its own):
        // a drag sends every frame.
        var components = m_sending ? new List<Component>() : m_sendTargets;
        bool outermost = !m_sending;
        components.Clear();
        var live = target.Components;
        for (int i = 0; i < live.Count; i++)
        {
            components.Add(live[i]);
        }
        m_sending = true;
        try
        {
            foreach (var c in components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler, m_data);
                    }
                    catch (Exception ex)
                    {
                        World.Log.Error($"{c.GetType().Name} failed to handle {typeof(T).Name} on '{target.Path}': {ex}");
                    }
                }
            }
        }
        finally
        {
            if (outermost)
            {
                m_sending = false;
                components.Clear();
            }
        }
    }

    private static bool IsLive(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;
}
