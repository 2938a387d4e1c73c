using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>
/// The game screen's touch area (beneath everything else on it, so its buttons take their own presses) and the
/// faint joystick that shows where the finger went down and where it pulls.
/// </summary>
internal static class SteeringJoystickTemplate
{
    public static void Add(Transform screen)
    {
        var area = UiKit.Fill("Touch area", screen);
        UiKit.Image(area, new Color(0f, 0f, 0f, 0f));
        area.SceneObject.AddComponent<TouchArea>();

        var layer = UiKit.Rect("Steering joystick", screen, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var ring = UiKit.Dot(layer.Transform, "Base", new Vector2(0.5f), Vector2.Zero, 300f, new Color(1f, 1f, 1f, 0.10f));
        UiKit.Dot(ring.Transform, "Rim", new Vector2(0.5f), Vector2.Zero, 36f, new Color(1f, 1f, 1f, 0.28f));
        var knob = UiKit.Dot(layer.Transform, "Knob", new Vector2(0.5f), Vector2.Zero, 120f, new Color(1f, 1f, 1f, 0.22f));
        ring.SceneObject.SetActive(false);
        knob.SceneObject.SetActive(false);
        var stick = layer.SceneObject.AddComponent<VirtualJoystick>(j => j.m_joystickSize = 0.2f);
        layer.SceneObject.AddComponent<SteeringJoystick>(s =>
        {
            s.m_joystick = stick;
            s.m_base = ring.SceneObject;
            s.m_knob = knob.SceneObject;
        });
    }
}
