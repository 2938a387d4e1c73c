/*
 * Builds the small headless UI scenes that the tests share and compares their geometry with a
 * tolerance. The constructor makes a host, an event system and one canvas; static helpers then
 * hang rectangles, images and buttons under a parent, each building on the simpler one before it.
 * Input goes through the host and takes effect as frames are stepped, so a test taps first and
 * checks afterwards.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

/// <summary>A headless world with one scaled canvas (reference 1080 × 1920) and an event system.</summary>
internal sealed class UiFixture
{
    public UiFixture(int screenWidth = 1080, int screenHeight = 1920, float match = 0f)
    {
        // The host comes first because the objects below are created without naming a world and
        // need one to exist.
        Host = new HeadlessHost(screenWidth, screenHeight);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = MakeCanvas("Canvas", 0, match);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public static Canvas MakeCanvas(string name, int sortOrder, float match = 0f)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An object with a rectangle: anchors at one point (<paramref name="anchor"/>), pivot, position and size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>(r =>
        {
            // Equal anchors make the size independent of the parent, so the size delta is the
            // actual width and height.
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    /// <summary>A centred rectangle with a solid image.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var rect = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rect.SceneObject.AddComponent<Image>(i => i.Color = color ?? Color.White);
    }

    /// <summary>A centred button with an image, counting its clicks.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var image = Panel(name, parent, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>Press, a frame, release, a frame.</summary>
    public void Tap(Vector2 pixel)
    {
        Host.Press(pixel);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    /// <summary>Centre of an object's rectangle on the screen, in pixels.</summary>
    public static Vector2 ScreenCentre(Component c) => RectTransform.GetOrAdd(c.SceneObject).ScreenRect.Center;
}

internal static class UiAssert
{
    /// <summary>
    /// Compares the four numbers one by one, with the tolerance itself still accepted. A NaN fails,
    /// since its comparison is false.
    /// </summary>
    public static void Near(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Measures the straight distance, which is stricter than a check per axis: offsets of 0.008 on
    /// both axes give about 0.0113 and fail at the default tolerance.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
