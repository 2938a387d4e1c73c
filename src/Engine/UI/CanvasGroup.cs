namespace Searchlight.Engine;

/// <summary>
/// Settings for an object and everything below it: <see cref="Alpha"/> multiplies into the alpha of every
/// graphic underneath (groups below multiply in turn); <see cref="Interactable"/> false makes every control
/// underneath refuse presses (and show its disabled look); <see cref="BlocksRaycasts"/> false lets presses pass
/// through every graphic underneath to whatever lies behind. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    /// <summary>0 (invisible) to 1; clamped.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when every enabled group on the object and its parents allows interaction.</summary>
    internal static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsDestroyed: false, Enabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
