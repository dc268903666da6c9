using System.Numerics;
using Trickbox.Platform.Content;

namespace Trickbox.Platform;

/// <summary>
/// The objects of the running game: those of the active scene plus the ones kept across loads.
/// Objects made or destroyed while a frame runs are committed at safe points, so the lists the
/// frame walks never change under it.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _drawOrder = new();
    private readonly List<(int Order, int Seq, SceneObject Obj)> _drawKeys = new();
    private bool _dirty = true;
    private int _walking;

    internal World(Engine engine)
    {
        Engine = engine;
        Routines = new RoutineRunner(engine.Time) { OnFault = (e, c) => engine.Fault(e, c, "a routine"), Store = engine.Store };
        Physics = new nkast.Aether.Physics2D.Dynamics.World(Body2D.ToMetres(Gravity));
    }

    public Engine Engine { get; }
    public RoutineRunner Routines { get; }
    internal nkast.Aether.Physics2D.Dynamics.World Physics { get; private set; }

    /// <summary>Gravity in pixels per second squared, y down.</summary>
    public Vector2 Gravity { get; } = new(0, 2400);

    /// <summary>The scene these objects were built from, for template copies and lookups.</summary>
    /// <summary>The active scene as its file describes it.</summary>
    public SceneDef? Scene { get; internal set; }
    internal SceneBuilder? Builder { get; set; }

    /// <summary>The colour behind the scene's objects: its file's "background", else the game's paper colour.</summary>
    public Rgba Background => Scene?.Background ?? SceneDef.DefaultBackground;

    /// <summary>The scene's line for players without a touchscreen, if it has one.</summary>
    public string? DesktopTip => Scene?.DesktopTip;

    /// <summary>The scene's components in scene order, for the host (its sound output follows the audio players).</summary>
    public IReadOnlyList<Component> AllComponents => Components;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject root)
    {
        SetWorld(root, this);
        _roots.Add(root);
        _dirty = true;
    }

    private static void SetWorld(SceneObject o, World? w)
    {
        o.World = w;
        foreach (var c in o.ChildList) SetWorld(c, w);
    }

    /// <summary>A destroyed tree leaves the lists at the next safe point, and physics at once.</summary>
    internal void Forget(SceneObject o)
    {
        _dirty = true;
        ReleaseBodies(o);
    }

    private void ReleaseBodies(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Body2D { Body: { } body } b)
            {
                Physics.Remove(body);
                b.Body = null;
            }
        foreach (var child in o.ChildList) ReleaseBodies(child);
    }

    /// <summary>Every component in scene order: roots in order, each tree depth first.</summary>
    internal List<Component> Components
    {
        get
        {
            if (_dirty && _walking == 0) Rebuild();
            return _components;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        _roots.RemoveAll(static r => r.IsDestroyed);
        _components.Clear();
        foreach (var r in _roots) Collect(r);
    }

    private void Collect(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var c in o.Components) _components.Add(c);
        foreach (var child in o.ChildList) Collect(child);
    }

    /// <summary>Marks the start and end of a walk over the components; rebuilds wait until it ends.</summary>
    internal void BeginWalk() => _walking++;
    internal void EndWalk() => _walking--;

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
            if (FindActive(r, name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.Active) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
            if (FindActive(c, name) is { } found) return found;
        return null;
    }

    /// <summary>An object with this name, shown or hidden (the script runner's lookups).</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var r in _roots)
            if (!r.IsDestroyed && r.FindInTree(name) is { IsDestroyed: false } found) return found;
        return null;
    }

    public int CountNamed(string name)
    {
        int n = 0;
        void Walk(SceneObject o)
        {
            if (o.IsDestroyed) return;
            if (o.Name == name) n++;
            foreach (var c in o.ChildList) Walk(c);
        }
        foreach (var r in _roots) Walk(r);
        return n;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
            if (FindTag(r, tag) is { } found) return found;
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.ChildList)
            if (FindTag(c, tag) is { } found) return found;
        return null;
    }

    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var r in _roots) n += CountTag(r, tag);
        return n;
    }

    private static int CountTag(SceneObject o, string tag)
    {
        if (o.IsDestroyed) return 0;
        int n = o.Tag == tag ? 1 : 0;
        foreach (var c in o.ChildList) n += CountTag(c, tag);
        return n;
    }

    /// <summary>Builds a copy of a template at the top level, where the template says.</summary>
    public SceneObject Instantiate(SceneObject template)
    {
        if (template.Template == null || Builder == null)
            throw new InvalidOperationException($"\"{template.Name}\" is not a template of this scene");
        return Builder.Instantiate(template.Template);
    }

    /// <summary>Builds a copy of the scene's template of this name; an error names what is missing.</summary>
    public SceneObject InstantiateNamed(string templateName)
    {
        if (Scene != null && Builder != null)
            foreach (var t in Scene.Templates)
                if (t.Name == templateName) return Builder.Instantiate(t);
        throw new InvalidOperationException($"scene \"{Engine.Loader.Active}\" has no template \"{templateName}\"");
    }

    /// <summary>Ends the scene: every object not kept across loads goes, and every routine.</summary>
    internal void EndScene()
    {
        Routines.Clear();
        _physicsDebt = 0;
        foreach (var r in _roots)
            if (!r.Persistent) r.Destroy();
        _dirty = true;
        Rebuild();
        if (Engine.Input.Focus is { } f && f.Object.IsDestroyed) Engine.Input.Focus = null;
    }

    /// <summary>Physics runs at this fixed step, whatever the frame rate.</summary>
    public const float PhysicsStep = 1f / 60f;

    /// <summary>
    /// At most this many steps catch up in one frame; a longer frame lets physics fall behind
    /// real time rather than spiral into ever longer frames.
    /// </summary>
    public const int MaxPhysicsSteps = 6;

    private double _physicsDebt;

    /// <summary>
    /// Steps the bodies by whole fixed steps for the frame's time. Bodies are made and synced
    /// with their objects before every step, so a force added this frame acts over the first
    /// step that runs, at any frame rate.
    /// </summary>
    internal void StepPhysics(float dt)
    {
        var list = Components;
        bool any = false;
        foreach (var c in list)
        {
            if (c is not Body2D b || b.Object.IsDestroyed) continue;
            if (b.Body == null) b.Create(Physics);
            any = true;
        }
        if (!any)
        {
            _physicsDebt = 0;
            return;
        }
        if (dt > 0) _physicsDebt += dt;
        int steps = 0;
        // The small slack keeps a 1/60 s frame from missing its step to rounding.
        while (_physicsDebt >= PhysicsStep - 1e-6 && steps < MaxPhysicsSteps)
        {
            foreach (var c in list)
                if (c is Body2D { Body: not null } b && !b.Object.IsDestroyed) b.BeforeStep();
            Physics.Step(PhysicsStep);
            foreach (var c in list)
                if (c is Body2D b && !b.Object.IsDestroyed) b.AfterStep();
            _physicsDebt -= PhysicsStep;
            steps++;
        }
        if (steps == MaxPhysicsSteps && _physicsDebt > PhysicsStep) _physicsDebt = 0;
        if (_physicsDebt < 0) _physicsDebt = 0;
    }

    /// <summary>Active objects in the order they are drawn: by draw order, then scene order.</summary>
    public IReadOnlyList<SceneObject> DrawList()
    {
        _drawKeys.Clear();
        int seq = 0;
        foreach (var r in _roots) CollectDraw(r, 0, ref seq);
        _drawKeys.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _drawOrder.Clear();
        foreach (var k in _drawKeys) _drawOrder.Add(k.Obj);
        return _drawOrder;
    }

    private void CollectDraw(SceneObject o, int parentOrder, ref int seq)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        int order = parentOrder + o.Order;
        _drawKeys.Add((order, seq++, o));
        foreach (var c in o.ChildList) CollectDraw(c, order, ref seq);
    }
}
