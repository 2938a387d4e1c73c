using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>Where a tween writes its values, whether it ends by writing the exact end value, and how to tell the target is gone.</summary>
internal readonly record struct TweenTarget<T>(Action<T> Set, Func<bool>? Gone = null, bool EndsOnTarget = false);

/// <summary>The targets the tweens write to. Each is made when the tween is made, so what it reads then is kept.</summary>
internal static class TweenTargets
{
    public static TweenTarget<Vector3> Position(Transform transform, bool local) => new(
        p =>
        {
            if (local)
            {
                transform.LocalPosition = p;
            }
            else
            {
                transform.Position = p;
            }
        },
        () => transform.SceneObject.IsDestroyed, EndsOnTarget: true);

    public static TweenTarget<Vector3> LocalScale(Transform transform) =>
        new(s => transform.LocalScale = s, () => transform.SceneObject.IsDestroyed, EndsOnTarget: true);

    public static TweenTarget<Color> Colour(Graphic graphic) => new(c => graphic.Color = c, () => graphic.IsDestroyed);

    public static TweenTarget<Color> Colour(SpriteRenderer sprite) => new(c => sprite.Color = c, () => sprite.IsDestroyed);

    public static TweenTarget<Color> Colour(Material material) => new(c => material.Color = c);

    /// <summary>The renderer's own material instance, taken now.</summary>
    public static TweenTarget<Color> Colour(MeshRenderer renderer)
    {
        var material = renderer.Material;
        return new(c => material.Color = c, () => renderer.IsDestroyed);
    }

    /// <summary>The graphic's alpha over the colour it has now.</summary>
    public static TweenTarget<float> Alpha(Graphic graphic)
    {
        var rgb = graphic.Color;
        return new(a => graphic.Color = rgb.WithAlpha(a), () => graphic.IsDestroyed);
    }

    public static TweenTarget<float> Alpha(Material material)
    {
        var rgb = material.Color;
        return new(a => material.Color = rgb.WithAlpha(a));
    }

    /// <summary>The alpha of the renderer's own material instance, taken now, over the colour it has now.</summary>
    public static TweenTarget<float> Alpha(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var rgb = material.Color;
        return new(a => material.Color = rgb.WithAlpha(a), () => renderer.IsDestroyed);
    }

    public static TweenTarget<float> Alpha(CanvasGroup group) => new(a => group.Alpha = a, () => group.IsDestroyed);
}
