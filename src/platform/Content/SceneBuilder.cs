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

        if (d.Image is { } img)
            o.Add(new ImageView { Sprite = img.Sprite, Shape = img.Shape, Color = img.Color, Corner = img.Corner, Outline = img.Outline, OutlineWidth = img.OutlineWidth });
        if (d.Text is { } txt)
            o.Add(new TextLabel { Text = txt.Value, FontSize = txt.Size, Color = txt.Color, Align = txt.Align });
        if (d.Box is { } box)
            o.Add(new BoxArea { Size = box.Size ?? d.Size, Offset = box.Offset, Depth = box.Depth });
        if (d.Circle is { } circle)
            o.Add(new CircleArea { Radius = circle.Radius ?? MathF.Min(d.Size.X, d.Size.Y) / 2, Offset = circle.Offset });
        if (d.Body is { } body)
            o.Add(new Body2D { Kinematic = body.Kinematic, IsStatic = body.Static, Mass = body.Mass, GravityScale = body.Gravity, LinearDrag = body.Drag, Bounce = body.Bounce, Friction = body.Friction });
        if (d.Audio is { } audio)
            o.Add(new AudioPlayer { Clip = audio.Clip, Volume = audio.Volume, Loop = audio.Loop, PlayOnStart = audio.AutoPlay });
        if (d.Anim is { } anim)
            o.Add(new AnimationPlayer { AutoPlay = anim.AutoPlay });
        if (d.Field is { } field)
            o.Add(new TextField { MaxLength = field.MaxLength, FocusOnStart = field.Focus, EnterCall = field.Enter?.Text });
        if (d.Scroll is { } scroll)
            o.Add(new ScrollView { Horizontal = scroll.Horizontal, MinOffset = scroll.Min, MaxOffset = scroll.Max });
        if (d.Button is { } call)
            o.Add(new Button { Call = call.Text, Sound = d.ButtonSound });
        foreach (var c in d.Components)
            o.Add(c.Type.New());

        foreach (var child in d.Children) Make(child, o, map, made);
        return o;
    }

    /// <summary>Second pass, once every object exists: fields, clips, buttons.</summary>
    private void Wire(List<(ObjectDef Def, SceneObject Obj)> made, Dictionary<ObjectDef, SceneObject> local)
    {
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
                    field.SetValue(instance, Resolve(value, local));
            }
            if (d.Field is { } f && o.Get<TextField>() is { } tf)
            {
                tf.Label = (f.Label != null ? Find(f.Label, local) : o)?.Get<TextLabel>();
                if (f.Enter is { } enter) tf.Enter = Bind(enter, o);
                // Focused while the scene is built, so keys typed in its first frame already go in.
                if (f.Focus && o.Active) _world.Engine.Input.Focus = tf;
            }
            if (d.Scroll is { Content: { } content } && o.Get<ScrollView>() is { } sv)
                sv.Content = Find(content, local);
            if (d.Anim is { } anim && o.Get<AnimationPlayer>() is { } player && _def.Clips.TryGetValue(anim.Clip, out var clip))
                player.Clip = MakeClip(clip, o, local);
            if (d.Button is { } call && o.Get<Button>() is { } button)
                button.Action = Bind(call, o);
        }
    }

    private object? Resolve(object? value, Dictionary<ObjectDef, SceneObject> local)
    {
        switch (value)
        {
            case ObjectRef r:
                return Part(Find(r.Target, local), r.Part);
            case ObjectRefList list:
                var arr = Array.CreateInstance(list.ElementType, list.Items.Length);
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
