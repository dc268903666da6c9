using System.Numerics;

namespace Trickbox.Platform.Content;

/// <summary>
/// Turns a checked scene description into objects in the world, and builds copies of its
/// templates on request. A copy's references to objects inside the template go to the copy's
/// own objects; references outside it go to the scene's.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly SceneDef _def;
    private readonly World _world;
    private readonly GameLog _log;
    private readonly Dictionary<ObjectDef, SceneObject> _scene = new();
    private readonly Dictionary<ObjectDef, SceneObject> _templates = new();

    public SceneBuilder(SceneDef def, World world, GameLog log)
    {
        _def = def;
        _world = world;
        _log = log;
    }

    public void BuildScene()
    {
        foreach (var t in _def.Templates)
        {
            var proxy = new SceneObject(t.Name) { Template = t, Tag = t.Tag, LocalPosition = t.Position, LocalScale = t.Scale, Size = t.Size };
            proxy.SetActive(t.Active);
            _templates[t] = proxy;
        }
        var made = new List<(ObjectDef, SceneObject)>();
        var roots = new List<SceneObject>();
        foreach (var d in _def.Objects) roots.Add(Make(d, null, _scene, made));
        foreach (var r in roots) _world.AddRoot(r);
        Wire(made, _scene);
    }

    public SceneObject Instantiate(ObjectDef template)
    {
        var local = new Dictionary<ObjectDef, SceneObject>();
        var made = new List<(ObjectDef, SceneObject)>();
        var root = Make(template, null, local, made);
        _world.AddRoot(root);
        Wire(made, local);
        return root;
    }

    private SceneObject Make(ObjectDef d, SceneObject? parent, Dictionary<ObjectDef, SceneObject> map, List<(ObjectDef, SceneObject)> made)
    {
        var o = new SceneObject(d.Name)
        {
            Tag = d.Tag,
            LocalPosition = d.Position,
            LocalScale = d.Scale,
            Rotation = d.Rotation,
            Size = d.Size,
            Order = d.Order,
            BlocksTouches = d.Blocks,
        };
        o.SetActive(d.Active);
        parent?.AddChild(o);
        map[d] = o;
        made.Add((d, o));

        foreach (var kind in SceneParts.All)
            if (kind.Build(d) is { } part) o.Add(part);
        foreach (var c in d.Components)
            o.Add(c.Type.New());

        foreach (var child in d.Children) Make(child, o, map, made);
        return o;
    }

    /// <summary>Second pass, once every object exists: component fields, then each part's wiring.</summary>
    private void Wire(List<(ObjectDef Def, SceneObject Obj)> made, Dictionary<ObjectDef, SceneObject> local)
    {
        var wiring = new Wiring(this, local);
        foreach (var (d, o) in made)
        {
            int ci = 0;
            var comps = o.AllComponents;
            foreach (var c in d.Components)
            {
                // The scene's own components follow the built-in parts in the order they were added.
                Component? instance = null;
                for (; ci < comps.Count; ci++)
                    if (comps[ci].GetType() == c.Type.Type) { instance = comps[ci++]; break; }
                if (instance == null) continue;
                foreach (var (field, value) in c.Bindings)
                    field.SetValue(instance, Resolve(value, field.FieldType, local));
            }
            foreach (var kind in SceneParts.All) kind.Wire(d, o, wiring);
        }
    }

    /// <summary>What the parts' second pass may ask of this builder, for one scene or copy.</summary>
    private sealed class Wiring : IPartWiring
    {
        private readonly SceneBuilder _b;
        private readonly Dictionary<ObjectDef, SceneObject> _local;

        public Wiring(SceneBuilder b, Dictionary<ObjectDef, SceneObject> local)
        {
            _b = b;
            _local = local;
        }

        public Engine Engine => _b._world.Engine;
        public SceneObject? Find(ObjectDef d) => _b.Find(d, _local);
        public Action Bind(CallSpec call, SceneObject from) => _b.Bind(call, from);
        public AnimationClip? Clip(string name, SceneObject owner) =>
            _b._def.Clips.TryGetValue(name, out var clip) ? _b.MakeClip(clip, owner, _local) : null;
    }

    private object? Resolve(object? value, Type fieldType, Dictionary<ObjectDef, SceneObject> local)
    {
        switch (value)
        {
            case ObjectRef r:
                return Part(Find(r.Target, local), r.Part);
            case ObjectRefList list:
                // Made from the field's own array type, which an ahead-of-time build knows, not from its element type.
                var arr = Array.CreateInstanceFromArrayType(fieldType, list.Items.Length);
                for (int i = 0; i < list.Items.Length; i++) arr.SetValue(Part(Find(list.Items[i].Target, local), list.ElementType), i);
                return arr;
            case string[] strings:
                return strings.Clone();
            default:
                return value;
        }
    }

    private SceneObject? Find(ObjectDef d, Dictionary<ObjectDef, SceneObject> local)
    {
        if (local.TryGetValue(d, out var o)) return o;
        if (_scene.TryGetValue(d, out o)) return o;
        if (_templates.TryGetValue(d, out o)) return o;
        return null;
    }

    private static object? Part(SceneObject? o, Type part)
    {
        if (o == null) return null;
        if (part == typeof(SceneObject)) return o;
        foreach (var c in o.AllComponents) if (part.IsInstanceOfType(c)) return c;
        return null;
    }

    private AnimationClip MakeClip(ClipDef def, SceneObject owner, Dictionary<ObjectDef, SceneObject> local)
    {
        var tracks = new List<Track>();
        foreach (var (target, prop, keys, ease) in def.Tracks)
            if (Find(target, local) is { } t) tracks.Add(new Track { Target = t, Property = prop, Keys = keys, Ease = ease });
        var events = new List<ClipEvent>();
        foreach (var (time, call) in def.Events)
            events.Add(new ClipEvent { Time = time, Call = call.Text, Action = Bind(call, owner) });
        return new AnimationClip { Name = def.Name, Length = def.Length, Loop = def.Loop, Sound = def.Sound, Tracks = tracks.ToArray(), Events = events.ToArray() };
    }

    /// <summary>
    /// The component that a call goes to: the nearest one of its class on the calling object or
    /// its parents (so a copied panel's close button closes that copy), else the first in the scene.
    /// It is looked up when the call is made, since copies may come and go.
    /// </summary>
    private Action Bind(CallSpec call, SceneObject from)
    {
        var method = call.Method;
        var arg = call.Arg;
        Component? cached = null;
        Delegate? compiled = null;
        return () =>
        {
            if (cached == null || cached.Object.IsDestroyed)
            {
                cached = FindTarget(call.Type, from);
                compiled = null;
                if (cached == null)
                {
                    _log.Warn($"{call.Text}: no {call.Type.Name} is in the scene any more");
                    return;
                }
            }
            if (compiled == null)
                compiled = arg == null
                    ? method.CreateDelegate<Action>(cached)
                    : method.CreateDelegate<Action<int>>(cached);
            if (compiled is Action a) a();
            else ((Action<int>)compiled)(arg!.Value);
        };
    }

    private Component? FindTarget(ComponentType type, SceneObject from)
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.AllComponents)
                if (c.GetType() == type.Type && !c.Object.IsDestroyed) return c;
        foreach (var c in _world.Components)
            if (c.GetType() == type.Type && !c.Object.IsDestroyed) return c;
        return null;
    }
}
