using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// Shows, faintly, where the finger went down and where it pulls while it steers the searchlight: the receiver of a
/// <see cref="VirtualJoystick"/> whose visuals are a ring at the press and a knob at the pull. The searchlight keeps
/// its own steering rule; this only draws it, and only while the light takes input.
/// </summary>
public sealed class SteeringJoystick : Component, IJoyControllable
{
    public VirtualJoystick? m_joystick;
    public SceneObject? m_base;
    public SceneObject? m_knob;

    private HelicopterLight? m_light;
    private Canvas? m_canvas;
    private bool m_steering;

    /// <summary>True while the visuals show a steering finger.</summary>
    public bool IsShowing => m_steering && m_base is { ActiveSelf: true };

    protected override void Start()
    {
        m_canvas = GetComponentInParent<Canvas>();
        if (m_joystick != null && m_base != null && m_knob != null && m_canvas != null)
        {
            m_joystick.RegisterControllable(this, usePhysicsStep: false);
            m_joystick.RegisterUIVisuals(m_base, m_knob, m_canvas);
        }
    }

    public void ControlStart() => m_steering = LightTakesInput();

    public void ControlChanged(Vector2 offset)
    {
    }

    public void ControlStop() => m_steering = false;

    protected override void LateUpdate()
    {
        if (!m_steering && m_joystick is { IsPressed: true } && LightTakesInput())
        {
            // A finger held since before the light took input steers from where it is now, as the light does.
            m_steering = true;
            m_joystick.ResetStickPosition();
            if (m_base != null && m_knob != null && m_canvas != null)
            {
                m_joystick.RegisterUIVisuals(m_base, m_knob, m_canvas);
            }
            return;
        }
        if (!m_steering || m_light is not { InputEnabled: true })
        {
            m_steering = false;
            m_base?.SetActive(false);
            m_knob?.SetActive(false);
        }
    }

    private bool LightTakesInput()
    {
        // Looked up again only when the light has gone: the stage (and its helicopter) changes between presses.
        if (!Component.IsAlive(m_light))
        {
            m_light = World.FindObjectOfType<HelicopterLight>();
        }
        return m_light is { InputEnabled: true };
    }
}
