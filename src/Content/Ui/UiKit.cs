using System.Numerics;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>Small builders for interface objects, in reference units of the 1080 × 1920 canvas.</summary>
internal static class UiKit
{
    public static readonly Color Panel = Color.FromHex("#12182AE6");
    public static readonly Color Accent = Color.FromHex("#FFC400");
    public static readonly Color AccentPressed = Color.FromHex("#D9A600");
    public static readonly Color TextColor = Color.White;
    public static readonly Color Dim = Color.FromHex("#0B1020B3");
    public static readonly Color Ink = Color.FromHex("#12182A");
    public static readonly Color PanelOpaque = Color.FromHex("#12182A");
    public static readonly Color Raised = Color.FromHex("#222B44");
    public static readonly Color Muted = new(0.78f, 0.82f, 0.95f, 0.85f);
    public static readonly Color Green = Color.FromHex("#3CCB5A");
    public static readonly Color Yellow = Color.FromHex("#F2C230");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color SwitchOff = Color.FromHex("#3A4050");

    /// <summary>Height of every control a thumb presses, at the reference canvas.</summary>
    public const float MinTouchHeight = 160f;

    /// <summary>An object with a rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    /// <summary>An object whose rectangle fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.FillParent();
        return rect;
    }

    public static Image Image(RectTransform rect, Color color, float cornerRadius = 0f) =>
        rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, bool bold = false, TextAlign align = TextAlign.Centre)
    {
        var rect = Rect(name, parent, anchor, position, size);
        return rect.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color ?? TextColor;
            t.Bold = bold;
            t.Alignment = align;
            t.RaycastTarget = false;
            t.AutoSize = true;
            t.MinFontSize = fontSize * 0.5f;
            t.MaxFontSize = fontSize;
        });
    }

    /// <summary>A big rounded button with a caption; its image is the pressed-look target.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? fill = null, Color? captionColor = null)
    {
        var rect = Rect(name, parent, anchor, position, size);
        // These buttons play their own positive or negative sound; the automatic click would double it.
        rect.SceneObject.Tag = HVAudio.AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG;
        Image(rect, fill ?? Accent, cornerRadius: size.Y * 0.28f);
        var button = rect.SceneObject.AddComponent<Button>(b =>
        {
            b.Transition = SelectableTransition.Scale;
            b.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        });
        button.OnClick.AddListener(onClick);
        Label(rect.Transform, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size - new Vector2(48f, 24f),
            MathF.Min(64f, size.Y * 0.36f), captionColor ?? Ink, bold: true);
        return button;
    }

    /// <summary>A dark button with a white caption, for the second choice beside an accent one.</summary>
    public static Button SecondaryButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick) =>
        Button(parent, name, caption, anchor, position, size, onClick, Raised, TextColor);

    /// <summary>A round dot of solid colour.</summary>
    public static Image Dot(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color, Vector2? pivot = null)
    {
        var image = Image(Rect(name, parent, anchor, position, new Vector2(diameter), pivot), color, cornerRadius: diameter * 0.5f);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-canvas dim backdrop that takes every press, so nothing behind it can be pressed.</summary>
    public static Image Backdrop(Transform parent, Color? color = null) => Image(Fill("Backdrop", parent), color ?? Dim);

    /// <summary>A centred card in the panel colour.</summary>
    /// <summary>
    /// A layout box for pieces laid out for a phone held upright: the whole parent upright, a scaled portrait column
    /// in the middle of a landscape window, so the pieces keep their places instead of running into each other or
    /// off the screen.
    /// </summary>
    public static Transform PortraitBox(Transform parent, string name)
    {
        var box = Fill(name, parent);
        box.SceneObject.AddComponent<PortraitColumn>(c =>
        {
            c.m_landscapeAnchor = new Vector2(0.5f, 0f);
            c.m_middleClearance = 0f;
            c.m_sideMargin = 0f;
        });
        return box.Transform;
    }

    public static RectTransform Card(Transform parent, Vector2 position, Vector2 size)
    {
        var card = Rect("Card", parent, new Vector2(0.5f), position, size);
        Image(card, Panel, cornerRadius: 48f);
        return card;
    }
}
