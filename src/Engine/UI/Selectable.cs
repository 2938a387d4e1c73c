namespace Searchlight.Engine;

public enum SelectableTransition
{
    /// <summary>No pressed or disabled look.</summary>
    None,

    /// <summary>The target graphic is tinted by the pressed and disabled colours.</summary>
    ColorTint,

    /// <summary>The object and its children shrink to <see cref="Selectable.PressedScale"/> while held; disabled still tints.</summary>
    Scale,
}

/// <summary>
/// A control the pointer can press. While a press that went down on it is held with the pointer over it, it
/// shows its pressed look; while it cannot be used (<see cref="Interactable"/> off, or a canvas group above says
/// so) it shows its disabled tint and refuses presses. Pressing it makes it the event system's selected object.
/// The looks are applied when the interface is drawn; they never change the graphic's own colour or the
/// transform's scale, so tweens and animations of those are not disturbed.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? m_targetGraphic;
    private bool m_pointerDown;
    private bool m_pointerInside;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the object while held, with <see cref="SelectableTransition.Scale"/>.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The graphic that shows the tint; unless set, the first graphic on the same object when the control wakes (add the image first).</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic;
        set
        {
            if (m_targetGraphic != null && m_targetGraphic.TintSource == this)
            {
                m_targetGraphic.TintSource = null;
            }
            m_targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>True while a press that went down on this control is held with the pointer over it.</summary>
    public bool IsPressed => m_pointerDown && m_pointerInside && IsInteractable();

    /// <summary>Interactable, and no enabled canvas group on the object or above it forbids interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>The colour the target graphic is multiplied by when drawn, now.</summary>
    internal Color CurrentTint
    {
        get
        {
            if (Transition == SelectableTransition.None)
            {
                return Color.White;
            }
            if (!IsInteractable())
            {
                return DisabledColor;
            }
            return Transition == SelectableTransition.ColorTint && IsPressed ? PressedColor : NormalColor;
        }
    }

    /// <summary>The scale the object and its children are drawn at, now.</summary>
    internal float CurrentScale => Transition == SelectableTransition.Scale && IsPressed ? PressedScale : 1f;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            m_pointerDown = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => m_pointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => m_pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => m_pointerInside = false;

    protected internal override void Awake()
    {
        if (m_targetGraphic == null)
        {
            TargetGraphic = GetComponent<Graphic>();
        }
    }

    protected internal override void OnDisable()
    {
        m_pointerDown = false;
        m_pointerInside = false;
    }
}
