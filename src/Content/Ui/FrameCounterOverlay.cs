/*
 * Builds a separate canvas that survives scene changes and puts one text label on it, which a
 * FrameCounterWidget then receives as its output.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>The frames-per-second read-out, on a canvas of its own in front of everything and kept across scenes.</summary>
public static class FrameCounterOverlay
{
    public const int SORT_ORDER = 100;

    public static FrameCounterWidget Create(World world)
    {
        // Scene objects are created without naming a world, so the given one has to be made
        // current first.
        world.MakeCurrent();
        var obj = new SceneObject("FrameCounterCanvas");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        obj.AddComponent<Canvas>(c => c.SortOrder = SORT_ORDER);
        var label = UiKit.Label(obj.Transform, "FPS", "FPS: ", new Vector2(0f, 1f), new Vector2(40, -300), new Vector2(360, 60), 40,
            UiKit.Green, bold: true, align: TextAlign.Left);
        // Puts the label's left edge, not its middle, 40 units from the screen's side.
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        return label.SceneObject.AddComponent<FrameCounterWidget>(f => f.m_text = label);
    }
}
