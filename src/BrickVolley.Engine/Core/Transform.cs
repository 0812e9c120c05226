using System.Numerics;
using BrickVolley.Engine.Numerics;

namespace BrickVolley.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/child links.
/// The game is flat: rotation is one angle about the axis pointing out of the screen, in degrees,
/// counter-clockwise; z of positions is kept but plays no part in drawing or physics.
/// World values are composed from the parent chain on each read (hierarchies here are shallow).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or a parent, so caches (physics bodies) can tell it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when this transform or one of its parents gets a new parent (physics looks for a new body then).</summary>
    internal int HierarchyVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales along the parent chain (rotation is not folded in; the game scales uniformly).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local y axis in world space (unit length).</summary>
    public Vector2 Up
    {
        get
        {
            // Portable math: a launch direction taken from here must be the same on every machine.
            return PortableMath.UpFromDegrees(Rotation);
        }
    }

    /// <summary>The object's local x axis in world space (unit length).</summary>
    public Vector2 Right
    {
        get
        {
            var (sin, cos) = PortableMath.SinCos(Rotation * PortableMath.DegreesToRadians);
            return new Vector2(cos, sin);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scale = LossyScale;
        var scaled = new Vector2(local.X * scale.X, local.Y * scale.Y);
        var rotated = Rotate(scaled, Rotation);
        var origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + (local.Z * scale.Z));
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var delta = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        var scale = LossyScale;
        return new Vector3(
            SafeDivide(delta.X, scale.X),
            SafeDivide(delta.Y, scale.Y),
            SafeDivide(world.Z - origin.Z, scale.Z));
    }

    /// <summary>Moves by a world offset, as a relative move of the object.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            Position = worldPosition;
            Rotation = worldRotation;
        }

        Touch();
        TouchHierarchy();
        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.SceneRootIndex();

    /// <summary>Moves this child to the end of its parent's children, so it is drawn and hit-tested on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not null && Parent.children.Remove(this))
        {
            Parent.children.Add(this);
        }
    }

    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Unlinks a destroyed child without giving it a place among the scene roots.</summary>
    internal void DetachChild(Transform child)
    {
        children.Remove(child);
        child.Parent = null;
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var (sin, cos) = PortableMath.SinCos(degrees * PortableMath.DegreesToRadians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    private void Touch()
    {
        Version++;
        foreach (var child in children)
        {
            child.Touch();
        }
    }

    private void TouchHierarchy()
    {
        HierarchyVersion++;
        foreach (var child in children)
        {
            child.TouchHierarchy();
        }
    }
}
