/*
 * Turns the shared press events of TouchArea into a start, a stream of direction signals and a
 * stop for one IJoyControllable. OnInput opens and closes a press; Step, driven by either Update
 * or OnPhysicsStep, measures the pull in between. m_mouseDown gates Step, and m_moving remembers
 * whether the dead zone has been left during this press. Positions are kept in screen pixels,
 * while the dead zone and stick size are fractions of the screen width.
 */
using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A virtual joystick centred where the finger went down. While pressed it sends the finger's offset from the
/// centre, in screen widths, limited to <see cref="m_joystickSize"/> and divided by it, so the signal's length is
/// at most <see cref="m_factor"/>. Optional visuals (a base and a knob under a canvas) show the centre and the pull.
/// <para>Timing: updates every frame, or every physics step when registered with <c>usePhysicsStep</c>.</para>
/// </summary>
public sealed class VirtualJoystick : Component
{
    public float m_joystickSize = 0.2f;
    /// <summary>
    /// An offset of exactly this length still counts as inside: on a screen 1000 pixels wide, 0.05
    /// covers pulls up to 50 pixels.
    /// </summary>
    public float m_deadZone = 0.05f;
    public float m_factor = 1f;
    /// <summary>
    /// When true, a finger past the rim drags the centre along, so turning back changes the signal
    /// at once.
    /// </summary>
    public bool m_followInput;
    /// <summary>
    /// When true, leaving the dead zone once frees the rest of the press from it; when false, each
    /// step is tested and a short pull sends zero.
    /// </summary>
    public bool m_deadZoneOnlyOnFirstDrag = true;
    public Canvas? m_canvas;
    public SceneObject? m_uiVisuals;
    public SceneObject? m_uiHandle;
    public IJoyControllable? m_controllable;
    public bool m_mouseDown;
    public bool m_moving;
    public bool m_usePhysicsStep;
    public bool m_inputEnabled;
    public Vector2 m_initialMousePress;
    public Vector2 m_screenOffset;

    public bool IsPressed => m_mouseDown;

    public void RegisterControllable(IJoyControllable controllable, bool usePhysicsStep)
    {
        m_controllable = controllable;
        m_usePhysicsStep = usePhysicsStep;
    }

    public void DeregisterControllble() => m_controllable = null;

    public void RegisterUIVisuals(SceneObject backVisual, SceneObject handleVisual, Canvas canvas)
    {
        m_uiVisuals = backVisual;
        m_uiHandle = handleVisual;
        m_canvas = canvas;
        if (m_mouseDown)
        {
            PlaceVisuals();
        }
        else
        {
            HideVisuals();
        }
    }

    /// <summary>Sends a zero signal and centres the stick on the pointer.</summary>
    public void ResetStickPosition()
    {
        m_controllable?.ControlChanged(Vector2.Zero);
        m_initialMousePress = World.Input.Position;
        m_screenOffset = Vector2.Zero;
    }

    public void ToggleInputEnabled(bool inputEnabled)
    {
        // The release must come before the flag changes, because OnInput ignores events while
        // input is disabled and ControlStop would not be sent.
        if (!inputEnabled && m_mouseDown)
        {
            OnInput(TouchArea.PressType.UP);
        }
        m_inputEnabled = inputEnabled;
    }

    public void UpdateFollowDistance(float followDistance) => m_joystickSize = followDistance;

    protected override void OnEnable() => TouchArea.Input += OnInput;

    protected override void Start()
    {
        m_controllable ??= GetComponent<IJoyControllable>();
        // Adopts a press that began before this component started. The flag is set first so that
        // OnInput accepts it, and the centre becomes the pointer's present position.
        if (m_controllable != null && TouchArea.IsInputDown)
        {
            m_inputEnabled = true;
            OnInput(TouchArea.PressType.DOWN);
        }
        m_inputEnabled = true;
    }

    protected override void OnDisable()
    {
        // Calls ControlStop directly because OnInput would drop the release while input is
        // disabled. Clearing m_mouseDown afterwards keeps OnDestroy from sending a second stop.
        if (m_mouseDown)
        {
            m_controllable?.ControlStop();
        }
        TouchArea.Input -= OnInput;
        m_mouseDown = false;
        m_moving = false;
        HideVisuals();
    }

    protected override void OnDestroy()
    {
        if (m_mouseDown)
        {
            m_controllable?.ControlStop();
        }
    }

    private void OnInput(TouchArea.PressType press)
    {
        if (m_controllable == null || !m_inputEnabled)
        {
            return;
        }
        // A further DOWN during a press starts over: ControlStart is called again and the centre
        // moves to the current pointer position.
        if (press == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            m_controllable.ControlStart();
            m_initialMousePress = World.Input.Position;
            m_screenOffset = Vector2.Zero;
            PlaceVisuals();
        }
        else
        {
            m_mouseDown = false;
            m_moving = false;
            m_controllable.ControlStop();
            HideVisuals();
        }
    }

    protected override void Update()
    {
        if (!m_usePhysicsStep)
        {
            Step();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_usePhysicsStep)
        {
            Step();
        }
    }

    private void Step()
    {
        if (!m_mouseDown || m_controllable == null)
        {
            return;
        }
        float width = World.Input.ScreenWidth;
        var pointer = World.Input.Position;
        var d = pointer - m_initialMousePress;
        // Both axes are divided by the width, so equal pixel distances give equal pulls
        // horizontally and vertically.
        var v = d / width;
        m_screenOffset = d;
        float m = v.Length();
        if (m > m_deadZone)
        {
            m_moving = true;
        }
        else if (!m_deadZoneOnlyOnFirstDrag)
        {
            // The signal is zero here, yet the knob still shows the small raw offset stored above.
            m_moving = false;
            m_controllable.ControlChanged(Vector2.Zero);
            PlaceVisuals();
            return;
        }
        else if (!m_moving)
        {
            return;
        }
        // The floor keeps the divisions below finite when the stick size is zero or negative.
        float size = m_joystickSize > 1e-6f ? m_joystickSize : 1e-6f;
        // With width 1000 and size 0.2, a pull of 300 pixels right gives 0.3, is cut to 0.2 (200
        // pixels) and sends m_factor; 100 pixels sends half of it.
        if (m > size)
        {
            v = v / m * size;
            m_screenOffset = v * width;
            if (m_followInput)
            {
                // In that example the centre moves 100 pixels right, staying 200 behind the
                // finger.
                m_initialMousePress = pointer - m_screenOffset;
            }
        }
        PlaceVisuals();
        m_controllable.ControlChanged(new Vector2(m_factor * v.X / size, m_factor * v.Y / size));
    }

    private void PlaceVisuals()
    {
        if (m_uiVisuals == null)
        {
            return;
        }
        m_uiVisuals.SetActive(true);
        SetCanvasPosition(m_uiVisuals, m_initialMousePress);
        if (m_uiHandle != null)
        {
            m_uiHandle.SetActive(true);
            SetCanvasPosition(m_uiHandle, m_followInput ? World.Input.Position : m_initialMousePress + m_screenOffset);
        }
    }

    private void HideVisuals()
    {
        m_uiVisuals?.SetActive(false);
        m_uiHandle?.SetActive(false);
    }

    /// <summary>Places <paramref name="visual"/> at the canvas position of a screen point, relative to the canvas centre.</summary>
    private void SetCanvasPosition(SceneObject visual, Vector2 screen)
    {
        var rect = visual.GetComponent<RectTransform>();
        if (rect == null || m_canvas == null)
        {
            return;
        }
        // On a 1000 by 500 screen with an 800 by 400 canvas, the point (750, 250) lands at (200,
        // 0).
        rect.AnchoredPosition = CanvasPosition(screen, new Vector2(World.Input.ScreenWidth, World.Input.ScreenHeight), m_canvas.Size);
    }

    /// <summary>((x ÷ width − 0.5) × canvas width, (y ÷ height − 0.5) × canvas height).</summary>
    public static Vector2 CanvasPosition(Vector2 screen, Vector2 screenSize, Vector2 canvasSize) =>
        new((screen.X / screenSize.X - 0.5f) * canvasSize.X, (screen.Y / screenSize.Y - 0.5f) * canvasSize.Y);
}
