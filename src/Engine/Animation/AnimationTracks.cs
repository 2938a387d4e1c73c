using System.Numerics;

namespace Searchlight.Engine;

/// <summary>The transform values a <see cref="TransformTrack"/> can drive, all local to the parent.</summary>
public enum TransformProperty
{
    LocalPosition,

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y); blends go through quaternions.</summary>
    LocalEulerAngles,

    LocalScale,
}

/// <summary>
/// One animated property of a clip. Values travel as four floats (a float in x, a vector in x y z, a
/// colour in x y z w); a track fills the parts it has curves for and keeps the rest of the value given.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path)
    {
        Path = path ?? "";
    }

    /// <summary>The animated object, relative to the animator's object: "" for itself, "Body/Wheel" below it.</summary>
    public string Path { get; }

    /// <summary>The value at normalised clip time <paramref name="t"/> (0..1), unanimated parts from <paramref name="current"/>.</summary>
    internal abstract Vector4 Sample(float t, Vector4 current);

    /// <summary>The property this track drives on <paramref name="target"/>, or null when it has none.</summary>
    internal abstract AnimatedProperty? Bind(SceneObject target);

    protected static float Pick(AnimationCurve? curve, float t, float current) => curve?.Evaluate(t) ?? current;
}

public sealed class TransformTrack : AnimationTrack
{
    internal TransformTrack(string path, TransformProperty property, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        : base(path)
    {
        Property = property;
        X = x;
        Y = y;
        Z = z;
    }

    public TransformProperty Property { get; }
    public AnimationCurve? X { get; }
    public AnimationCurve? Y { get; }
    public AnimationCurve? Z { get; }

    internal override Vector4 Sample(float t, Vector4 current) =>
        new(Pick(X, t, current.X), Pick(Y, t, current.Y), Pick(Z, t, current.Z), 0f);

    internal override AnimatedProperty Bind(SceneObject target) => Property switch
    {
        TransformProperty.LocalPosition => new LocalPositionProperty(target.Transform),
        TransformProperty.LocalEulerAngles => new LocalEulerProperty(target.Transform),
        _ => new LocalScaleProperty(target.Transform),
    };
}

public sealed class FloatPropertyTrack : AnimationTrack
{
    internal FloatPropertyTrack(string path, string property, AnimationCurve curve, IAnimatedProperties? target)
        : base(path)
    {
        Property = property;
        Curve = curve;
        Target = target;
    }

    public string Property { get; }
    public AnimationCurve Curve { get; }

    /// <summary>A fixed target; when null the target is found on the object at <see cref="AnimationTrack.Path"/>.</summary>
    public IAnimatedProperties? Target { get; }

    internal override Vector4 Sample(float t, Vector4 current) => new(Curve.Evaluate(t), 0f, 0f, 0f);

    internal override AnimatedProperty? Bind(SceneObject target)
    {
        var properties = Target ?? AnimatedProperty.FindProperties(target);
        return properties == null ? null : new NamedFloatProperty(properties, Property);
    }
}

public sealed class ColorPropertyTrack : AnimationTrack
{
    internal ColorPropertyTrack(string path, string property, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a, IAnimatedProperties? target)
        : base(path)
    {
        Property = property;
        R = r;
        G = g;
        B = b;
        A = a;
        Target = target;
    }

    public string Property { get; }
    public AnimationCurve? R { get; }
    public AnimationCurve? G { get; }
    public AnimationCurve? B { get; }
    public AnimationCurve? A { get; }

    /// <summary>A fixed target; when null the target is found on the object at <see cref="AnimationTrack.Path"/>.</summary>
    public IAnimatedProperties? Target { get; }

    internal override Vector4 Sample(float t, Vector4 current) =>
        new(Pick(R, t, current.X), Pick(G, t, current.Y), Pick(B, t, current.Z), Pick(A, t, current.W));

    internal override AnimatedProperty? Bind(SceneObject target)
    {
        var properties = Target ?? AnimatedProperty.FindProperties(target);
        return properties == null ? null : new NamedColorProperty(properties, Property);
    }
}

/// <summary>A property bound to a live target: read, blended and written by the animator.</summary>
internal abstract class AnimatedProperty
{
    /// <summary>What the property belongs to and its name: two tracks with the same key drive one property.</summary>
    public abstract (object Owner, string Name) Key { get; }

    public virtual bool IsAlive => true;

    public abstract Vector4 Read();

    public abstract void Write(Vector4 value);

    public virtual Vector4 Blend(Vector4 from, Vector4 to, float weight) => Vector4.Lerp(from, to, weight);

    public static IAnimatedProperties? FindProperties(SceneObject target)
    {
        var own = target.GetComponent<IAnimatedProperties>();
        if (own != null)
        {
            return own;
        }
        var renderer = target.GetComponent<MeshRenderer>();
        return renderer == null ? null : new RendererMaterialProperties(renderer);
    }
}

internal abstract class TransformValueProperty(Transform transform, string name) : AnimatedProperty
{
    protected Transform Transform { get; } = transform;

    public override (object Owner, string Name) Key { get; } = (transform, name);

    public override bool IsAlive => !Transform.SceneObject.IsDestroyed;
}

internal sealed class LocalPositionProperty(Transform transform) : TransformValueProperty(transform, "localPosition")
{
    public override Vector4 Read() => new(Transform.LocalPosition, 0f);

    public override void Write(Vector4 value) => Transform.LocalPosition = new Vector3(value.X, value.Y, value.Z);
}

internal sealed class LocalScaleProperty(Transform transform) : TransformValueProperty(transform, "localScale")
{
    public override Vector4 Read() => new(Transform.LocalScale, 0f);

    public override void Write(Vector4 value) => Transform.LocalScale = new Vector3(value.X, value.Y, value.Z);
}

internal sealed class LocalEulerProperty(Transform transform) : TransformValueProperty(transform, "localEulerAngles")
{
    public override Vector4 Read() => new(Transform.LocalEulerAngles, 0f);

    public override void Write(Vector4 value) => Transform.LocalRotation = Rotation.Euler(value.X, value.Y, value.Z);

    public override Vector4 Blend(Vector4 from, Vector4 to, float weight)
    {
        if (weight <= 0f)
        {
            return from;
        }
        if (weight >= 1f)
        {
            return to;
        }
        var q = Quaternion.Slerp(Rotation.Euler(from.X, from.Y, from.Z), Rotation.Euler(to.X, to.Y, to.Z), weight);
        return new Vector4(Rotation.ToEuler(q), 0f);
    }
}

internal sealed class NamedFloatProperty(IAnimatedProperties target, string name) : AnimatedProperty
{
    public override (object Owner, string Name) Key { get; } = (KeyOf(target), name);

    public override bool IsAlive => target is not Component c || Component.IsAlive(c);

    public override Vector4 Read() => new(target.GetFloat(name), 0f, 0f, 0f);

    public override void Write(Vector4 value) => target.SetFloat(name, value.X);

    // Two adapters of one renderer must share a key, so key on what they wrap.
    internal static object KeyOf(IAnimatedProperties p) => p switch
    {
        MaterialProperties m => m.Material,
        RendererMaterialProperties r => r.Renderer,
        _ => p,
    };
}

internal sealed class NamedColorProperty(IAnimatedProperties target, string name) : AnimatedProperty
{
    public override (object Owner, string Name) Key { get; } = (NamedFloatProperty.KeyOf(target), name);

    public override bool IsAlive => target is not Component c || Component.IsAlive(c);

    public override Vector4 Read()
    {
        var c = target.GetColor(name);
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    public override void Write(Vector4 value) => target.SetColor(name, new Color(value.X, value.Y, value.Z, value.W));
}
