using Searchlight.Engine;

namespace HVCore.UI;

/// <summary>
/// Lets animation tracks drive interface values of its object: the float "alpha" of the canvas group and the
/// colour "color" of the graphic (image or text) on the same object. Unknown names read 0 or clear and are not written.
/// </summary>
public sealed class UiAnimatedProperties : Component, IAnimatedProperties
{
    public const string ALPHA = "alpha";
    public const string COLOR = "color";

    public float GetFloat(string name) => name == ALPHA ? GetComponent<CanvasGroup>()?.Alpha ?? 1f : 0f;

    public void SetFloat(string name, float value)
    {
        if (name == ALPHA && GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = value;
        }
    }

    public Color GetColor(string name) => name == COLOR ? GetComponent<Graphic>()?.Color ?? Color.Clear : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (name == COLOR && GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = value;
        }
    }
}
