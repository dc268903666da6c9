using System.Numerics;

namespace Trickbox.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a position and scale (local to its parent),
/// children, and the components that give it behaviour. Positions are in virtual screen pixels,
/// origin top left, y down; an object's position is the centre of its picture.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> Components = new();
    private bool _active = true;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    // The list itself, so walks over the tree do not box an enumerator every frame.
    internal List<SceneObject> ChildList => _children;

    /// <summary>The world it lives in; null for a template, which is never part of the scene.</summary>
    public World? World { get; internal set; }

    /// <summary>For a template: the scene-file description that copies are built from.</summary>
    internal Content.ObjectDef? Template { get; set; }
    public bool IsTemplate => Template != null;

    public Vector3 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>Rotation of the picture in radians (bodies turn it); areas stay axis-aligned.</summary>
    public float Rotation { get; set; }
    /// <summary>Size of the picture at scale 1, in pixels.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Draw order: higher draws later, on top, and gets touches first.</summary>
    public int Order { get; set; }

    /// <summary>
    /// A dialog's backdrop: a finger that goes down on it (while it is shown) is the dialog's
    /// alone. Buttons still get it; the scene's puzzles do not see it.
    /// </summary>
    public bool BlocksTouches { get; set; }

    public bool Persistent { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _active;

    /// <summary>Shown: its own flag and those of all its parents are set, and it is alive.</summary>
    public bool Active
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._active || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _active = active;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector2 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    internal Vector3 TransformPoint(Vector3 local)
    {
        var s = WorldScale;
        var p = Position;
        return new Vector3(p.X + local.X * s.X, p.Y + local.Y * s.Y, p.Z + local.Z);
    }

    internal Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = WorldScale;
        var p = Position;
        return new Vector3(
            s.X == 0 ? 0 : (world.X - p.X) / s.X,
            s.Y == 0 ? 0 : (world.Y - p.Y) / s.Y,
            world.Z - p.Z);
    }

    public void AddChild(SceneObject child)
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>Keeps the object (and its children) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed(this);
        World?.Forget(this);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o._children) MarkDestroyed(c);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Whether a point lies on the object: inside its box area if it has one, else inside its
    /// picture's rectangle, edges included.
    /// </summary>
    public bool Covers(Vector2 p)
    {
        if (Get<BoxArea>() is { } box) return box.ContainsPoint(p);
        var s = WorldScale;
        var c = Position;
        float hw = MathF.Abs(Size.X * s.X) / 2, hh = MathF.Abs(Size.Y * s.Y) / 2;
        return p.X >= c.X - hw && p.X <= c.X + hw && p.Y >= c.Y - hh && p.Y <= c.Y + hh;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t) return t;
        return null;
    }

    internal T Add<T>(T component) where T : Component
    {
        component.Object = this;
        Components.Add(component);
        return component;
    }

    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>Finds a descendant (or itself) by name, depth first.</summary>
    public SceneObject? FindInTree(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindInTree(name) is { } found) return found;
        return null;
    }

    public override string ToString() => Name;
}
