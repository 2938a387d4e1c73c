using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived from
/// the chain of parents and cached until something above or at this transform changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    private bool m_dirty = true;
    // The inverse is made on first use after a change; a clean inverse implies a clean matrix.
    private bool m_inverseFresh;
    // World scale, kept like the inverse: only while clean, since a change above marks only clean transforms.
    private Vector3 m_lossyScale = Vector3.One;
    private bool m_lossyFresh;
    // The inverse of the world rotation, made on first use after a change, like the inverse matrix.
    private Quaternion m_inverseRotation = Quaternion.Identity;
    private bool m_inverseRotationFresh;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => m_children.Count;
    public IReadOnlyList<Transform> Children => m_children;

    /// <summary>Raised after this transform's own local values change (not when a parent moves).</summary>
    public bool HasChanged { get; set; }

    public Transform GetChild(int index) => m_children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set { m_localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(m_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return m_localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return m_worldRotation; }
        set => LocalRotation = Parent == null ? value : Parent.InverseRotation * value;
    }

    private Quaternion InverseRotation
    {
        get
        {
            Refresh();
            if (!m_inverseRotationFresh)
            {
                m_inverseRotation = Quaternion.Inverse(m_worldRotation);
                m_inverseRotationFresh = true;
            }
            return m_inverseRotation;
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any shear the parents' rotations and scales may add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null)
            {
                return m_localScale;
            }
            if (m_lossyFresh && !m_dirty)
            {
                return m_lossyScale;
            }
            var scale = Parent.LossyScale * m_localScale;
            if (!m_dirty)
            {
                m_lossyScale = scale;
                m_lossyFresh = true;
            }
            return scale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return m_localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            RefreshInverse();
            return m_worldToLocal;
        }
    }

    private void RefreshInverse()
    {
        Refresh();
        if (!m_inverseFresh)
        {
            m_worldToLocal = Matrix4x4.Invert(m_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
            m_inverseFresh = true;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local, m_localToWorld);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        RefreshInverse();
        return Vector3.Transform(world, m_worldToLocal);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Vector3.TransformNormal(local, m_localToWorld);
    }


    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = m_localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>, with up as close to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Engine.Rotation.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene's root).</summary>
    /// <param name="worldPositionStays">Keep the world pose (true) or keep the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");
            }
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        SceneObject.DetachFromParentOrScene();
        Parent = parent;
        SceneObject.World.NoteHierarchyChange();
        if (parent != null)
        {
            parent.m_children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene, asRoot: false);
        }
        else
        {
            SceneObject.AttachToSceneRoot();
        }
        if (worldPositionStays)
        {
            m_localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            m_localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyChanged();
    }

    /// <summary>Index among the parent's children (or among the scene's roots); drawing of UI follows it.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        int current = list.IndexOf(this);
        if (current < 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, list.Count - 1);
        list.RemoveAt(current);
        list.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The nearest descendant (depth first) with that name, or a path such as "Body/Light".</summary>
    public Transform? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        var current = this;
        foreach (var part in parts)
        {
            current = current.m_children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current == null)
            {
                return parts.Length == 1 ? FindDeep(nameOrPath) : null;
            }
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal List<Transform> ChildList => m_children;

    private List<Transform> Siblings => Parent?.m_children ?? SceneObject.Scene.RootTransforms;

    private Transform? FindDeep(string name)
    {
        foreach (var c in m_children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
            var deeper = c.FindDeep(name);
            if (deeper != null)
            {
                return deeper;
            }
        }
        return null;
    }

    internal void RemoveChild(Transform child) => m_children.Remove(child);

    internal void ClearParent() => Parent = null;

    private void MarkDirty()
    {
        HasChanged = true;
        MarkDirtyRecursive();
    }

    [MethodImpl(HotPath.Options)]
    private void MarkDirtyRecursive()
    {
        if (m_dirty)
        {
            // Already dirty: so are all descendants, since every path that cleans them cleans us first.
            return;
        }
        m_dirty = true;
        m_inverseFresh = false;
        m_lossyFresh = false;
        m_inverseRotationFresh = false;
        foreach (var c in m_children)
        {
            c.MarkDirtyRecursive();
        }
    }

    private void Refresh()
    {
        // Most reads find the transform clean: keep that test where it is asked, the work out of line.
        if (m_dirty)
        {
            Recompute();
        }
    }

    [MethodImpl(HotPath.Options)]
    private void Recompute()
    {
        var local = ComposeLocal(m_localScale, m_localRotation, m_localPosition);
        if (Parent == null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            m_localToWorld = local * Parent.LocalToWorldMatrix;
            m_worldRotation = Quaternion.Normalize(Parent.Rotation * m_localRotation);
        }
        m_dirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation: exactly CreateScale(s) * CreateFromQuaternion(q) * CreateTranslation(t),
    /// without its two full matrix products. Each element of that product has a single term that is not a zero
    /// times something, so it equals that term; the zero terms include a +0, which turns a zero result into +0 (the
    /// "+ 0f" below). A term that is not finite makes the zero terms NaN, so then the full product is made.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    internal static Matrix4x4 ComposeLocal(Vector3 s, Quaternion q, Vector3 t)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        var m = r;
        m.X = r.X * s.X + Vector4.Zero;
        m.Y = r.Y * s.Y + Vector4.Zero;
        m.Z = r.Z * s.Z + Vector4.Zero;
        m.W = new Vector4(t, 1f) + Vector4.Zero;
        // x − x is 0 for every finite x and NaN otherwise.
        var check = (m.X - m.X) + (m.Y - m.Y) + (m.Z - m.Z) + (m.W - m.W);
        return check == Vector4.Zero ? m : Matrix4x4.CreateScale(s) * r * Matrix4x4.CreateTranslation(t);
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitZ, from);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
