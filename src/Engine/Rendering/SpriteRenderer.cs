using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// A flat picture in the world: a quad of <see cref="Size"/> metres in the object's x–y plane (facing −z, so it
/// looks at a camera behind it), tinted by <see cref="Color"/>. Without a texture it is a plain tinted quad,
/// with <see cref="CornerRadius"/> rounding or a full disc when <see cref="Round"/>.
/// </summary>
public sealed class SpriteRenderer : Component
{
    protected internal override void OnEnable() => World.Renderers.Sprites.Add(this);

    protected internal override void OnDisable() => World.Renderers.Sprites.Remove(this);

    public Texture2D? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Round { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>Drawn facing the camera whatever the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>Higher orders draw later among sprites.</summary>
    public int SortingOrder { get; set; }
}
