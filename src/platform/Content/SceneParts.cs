/*
 * Turns the part keys of a scene file's object into components in stages: a reader makes a
 * description from the JSON, a check looks at it beside the object's other parts, a build makes
 * the component, and wiring ties that to other objects, calls and clips. The stages meet in
 * ObjectDef.Parts, where a description is stored under its own kind object, so a later stage does
 * nothing if the reader gave null. References to other objects are queued on the parser and filled
 * in by replacing the stored description, which has to happen before Check and Wire run. Bad input
 * goes to SceneParser.Error; some readers still return a description after reporting, so a stored
 * part is not proof of a faultless one.
 */
using System.Numerics;

namespace Trickbox.Platform.Content;

/// <summary>What a part's second pass may ask of the builder, once every object of the scene (or copy) exists.</summary>
internal interface IPartWiring
{
    Engine Engine { get; }
    /// <summary>
    /// Turns a definition from the file into its object in the scene being built; wiring code has
    /// to cope with null.
    /// </summary>
    SceneObject? Find(ObjectDef d);
    /// <summary>A "class.operation" call from an object, looked up when it is made.</summary>
    Action Bind(CallSpec call, SceneObject from);
    /// <summary>The scene's clip of that name, made for an owner, or null if there is none.</summary>
    AnimationClip? Clip(string name, SceneObject owner);
}

/// <summary>One kind of part an object of a scene file may have, under its key(s), and the component it adds.</summary>
internal abstract class PartKind
{
    protected PartKind(Type component, params string[] keys)
    {
        Component = component;
        Keys = keys;
    }

    /// <summary>
    /// ByComponent compares this type for exact equality, so asking with a base or derived class of
    /// the component finds nothing.
    /// </summary>
    public Type Component { get; }
    /// <summary>
    /// Several keys on one kind share a single description per object, which is how image and shape
    /// exclude each other.
    /// </summary>
    public string[] Keys { get; }
    /// <summary>How messages name the key(s), e.g. "image or shape".</summary>
    public string Hint => string.Join(" or ", Keys);

    /// <summary>
    /// Tells whether a description was stored, whichever of the keys it came from; a part whose
    /// reader returned null counts as absent.
    /// </summary>
    public bool On(ObjectDef d) => d.Parts.ContainsKey(this);
    /// <summary>
    /// The key is handed on because a kind with several keys chooses its reader by it.
    /// </summary>
    public abstract void Read(SceneParser p, ObjectDef def, string key, JNode v, string file);
    /// <summary>
    /// Null means that the object has no part of this kind, and so gets no component from it.
    /// </summary>
    public abstract Component? Build(ObjectDef d);
    /// <summary>
    /// Needs the component from Build to be on the object already, and the objects it refers to to
    /// exist.
    /// </summary>
    public abstract void Wire(ObjectDef d, SceneObject o, IPartWiring w);
    /// <summary>
    /// Holds the rules that span several parts or the object's size, which a reader can't judge
    /// while other keys may still be unread.
    /// </summary>
    public abstract void Check(SceneParser p, ObjectDef d);
}

/// <summary>A kind of part whose description is read into a <typeparamref name="TDescription"/>.</summary>
internal sealed class PartKind<TDescription, TComponent> : PartKind where TDescription : class where TComponent : Component
{
    private readonly Func<SceneParser, ObjectDef, string, JNode, string, TDescription?> _read;
    private readonly Func<TDescription, ObjectDef, TComponent> _build;
    /// <summary>
    /// Null for kinds whose component is complete once built.
    /// </summary>
    private readonly Action<TDescription, ObjectDef, TComponent, IPartWiring>? _wire;
    private readonly Action<SceneParser, ObjectDef, TDescription>? _check;

    public PartKind(string[] keys, Func<SceneParser, ObjectDef, string, JNode, string, TDescription?> read, Func<TDescription, ObjectDef, TComponent> build,
        Action<TDescription, ObjectDef, TComponent, IPartWiring>? wire = null, Action<SceneParser, ObjectDef, TDescription>? check = null)
        : base(typeof(TComponent), keys)
    {
        _read = read;
        _build = build;
        _wire = wire;
        _check = check;
    }

    /// <summary>
    /// The cast relies on what lies under this key having come from Set, which accepts nothing but
    /// a TDescription.
    /// </summary>
    public TDescription? Of(ObjectDef d) => d.Parts.TryGetValue(this, out var s) ? (TDescription)s : null;
    /// <summary>
    /// Overwrites an earlier description. The queued references count on this: they store a changed
    /// copy of the record in place of the first.
    /// </summary>
    public void Set(ObjectDef d, TDescription description) => d.Parts[this] = description;

    public override void Read(SceneParser p, ObjectDef def, string key, JNode v, string file)
    {
        // A null result stores nothing, which other parts' checks can notice: a body whose only
        // box was rejected here is then also reported as having no shape.
        if (_read(p, def, key, v, file) is { } description) Set(def, description);
    }

    public override Component? Build(ObjectDef d) => Of(d) is { } description ? _build(description, d) : null;

    public override void Wire(ObjectDef d, SceneObject o, IPartWiring w)
    {
        // Skips quietly unless the kind has a wiring step, the object has the description and the
        // component is found on it.
        if (_wire != null && Of(d) is { } description && o.Get<TComponent>() is { } c) _wire(description, d, c, w);
    }

    public override void Check(SceneParser p, ObjectDef d)
    {
        if (_check != null && Of(d) is { } description) _check(p, d, description);
    }
}

/// <summary>
/// Every kind of part a scene file's object may have, in one table: its key, how it is read,
/// the component it builds and how that is wired once the scene exists, and what is checked.
/// A new kind of part is one entry here (and its description record in SceneDef.cs). The
/// table's order is the order the parts' components are added to an object.
/// </summary>
internal static class SceneParts
{
    /// <summary>
    /// Both keys lead to one ImageView. A picture fills Sprite and has ShapeKind.None; a shape has
    /// a null Sprite and a real kind.
    /// </summary>
    public static readonly PartKind<ImageSpec, ImageView> Image = new(new[] { "image", "shape" },
        static (p, def, key, v, file) => key == "image" ? ReadImage(p, def, v, file) : ReadShape(p, def, v, file),
        static (img, _) => new ImageView { Sprite = img.Sprite, Shape = img.Shape, Color = img.Color, Corner = img.Corner, Outline = img.Outline, OutlineWidth = img.OutlineWidth });

    public static readonly PartKind<TextSpec, TextLabel> Text = new(new[] { "text" },
        static (p, def, _, v, file) => ReadText(p, def, v, file),
        static (txt, _) => new TextLabel { Text = txt.Value, FontSize = txt.Size, Color = txt.Color, Align = txt.Align });

    /// <summary>
    /// The size is settled at build time, not on reading: a box without its own takes the object's,
    /// so {"offset": [0, 10]} on a 200 by 80 object gives a 200 by 80 box moved by 10.
    /// </summary>
    public static readonly PartKind<BoxSpec, BoxArea> Box = new(new[] { "box" },
        static (p, def, _, v, file) => ReadBox(p, def, v, file),
        static (box, d) => new BoxArea { Size = box.Size ?? d.Size, Offset = box.Offset, Depth = box.Depth },
        check: static (p, d, box) =>
        {
            // A box size that was given passes here whatever its numbers; only a missing one makes
            // the object's size matter.
            if (box.Size == null && d.Size == Vector2.Zero)
                p.Error(d.File, d.Line, d.Path, "box", "the box has no size: give the object a size, or the box one");
        });

    /// <summary>
    /// Without a radius the circle is the largest that fits the object: a size of 200 by 120 gives
    /// min(200, 120) / 2 = 60.
    /// </summary>
    public static readonly PartKind<CircleSpec, CircleArea> Circle = new(new[] { "circle" },
        static (p, def, _, v, file) => ReadCircle(p, def, v, file),
        static (circle, d) => new CircleArea { Radius = circle.Radius ?? MathF.Min(d.Size.X, d.Size.Y) / 2, Offset = circle.Offset });

    public static readonly PartKind<BodySpec, Body2D> Body = new(new[] { "body" },
        static (p, def, _, v, file) => ReadBody(p, def, v, file),
        static (body, _) => new Body2D { Kinematic = body.Kinematic, IsStatic = body.Static, Mass = body.Mass, GravityScale = body.Gravity, LinearDrag = body.Drag, Bounce = body.Bounce, Friction = body.Friction },
        check: static (p, d, _) =>
        {
            // Asked here and not in ReadBody, so that the body key may stand before or after the
            // box or circle in the file.
            if (!Box.On(d) && !Circle.On(d))
                p.Error(d.File, d.Line, d.Path, "body", "a body takes its shape from a box or a circle on the same object");
        });

    public static readonly PartKind<AudioSpec, AudioPlayer> Audio = new(new[] { "audio" },
        static (p, def, _, v, file) => ReadAudio(p, def, v, file),
        static (audio, _) => new AudioPlayer { Clip = audio.Clip, Volume = audio.Volume, Loop = audio.Loop, PlayOnStart = audio.AutoPlay });

    /// <summary>
    /// The clip needs its owner object, so it is fetched in wiring; if the scene has none of that
    /// name, the player keeps the clip it had.
    /// </summary>
    public static readonly PartKind<AnimSpec, AnimationPlayer> Anim = new(new[] { "anim" },
        static (p, def, _, v, file) => ReadAnim(p, def, v, file),
        static (anim, _) => new AnimationPlayer { AutoPlay = anim.AutoPlay },
        static (anim, _, player, w) => player.Clip = w.Clip(anim.Clip, player.Object) ?? player.Clip);

    /// <summary>
    /// EnterCall keeps only the text of the call; the action that runs is bound in wiring, when the
    /// object it is called from exists.
    /// </summary>
    public static readonly PartKind<FieldSpec, TextField> Field = new(new[] { "field" },
        static (p, def, _, v, file) => ReadField(p, def, v, file),
        static (field, _) => new TextField { MaxLength = field.MaxLength, FocusOnStart = field.Focus, EnterCall = field.Enter?.Text },
        static (f, _, tf, w) =>
        {
            var o = tf.Object;
            // A named label wins over the object's own text. If the named object isn't found, or
            // has no TextLabel, Label becomes null; there is no falling back to the object's own.
            tf.Label = (f.Label != null ? w.Find(f.Label) : o)?.Get<TextLabel>();
            if (f.Enter is { } enter) tf.Enter = w.Bind(enter, o);
            // Focused while the scene is built, so keys typed in its first frame already go in.
            if (f.Focus && o.Active) w.Engine.Input.Focus = tf;
        },
        static (p, d, f) =>
        {
            // Depends on the label reference having been filled in already: before that f.Label is
            // null, and a field that names another object's text would be reported wrongly.
            if (f.Label == null && !Text.On(d))
                p.Error(d.File, d.Line, d.Path, "field", "a text field shows its text in a label: give the object a text, or \"label\"");
            // Only the width is tested, because that is what limits the text.
            if (d.Size.X <= 0)
                p.Error(d.File, d.Line, d.Path, "field", "a text field needs a size: it is pressed there, and its text stops at its width");
            // A label on another object must carry a text part itself, or wiring would find no
            // TextLabel there.
            if (f.Label is { } lbl && !Text.On(lbl))
                p.Error(d.File, d.Line, d.Path, "field.label", $"\"{lbl.Path}\" has no text");
        });

    /// <summary>
    /// Content is a reference to another object, so it is left out of the build and set in wiring.
    /// </summary>
    public static readonly PartKind<ScrollSpec, ScrollView> Scroll = new(new[] { "scroll" },
        static (p, def, _, v, file) => ReadScroll(p, def, v, file),
        static (scroll, _) => new ScrollView { Horizontal = scroll.Horizontal, MinOffset = scroll.Min, MaxOffset = scroll.Max },
        static (s, _, sv, w) =>
        {
            // Without content in the file, the view's Content is left as it was built.
            if (s.Content is { } content) sv.Content = w.Find(content);
        });

    /// <summary>
    /// Call is the text of the operation and Action the bound delegate; both come from the same
    /// CallSpec, so change them together.
    /// </summary>
    public static readonly PartKind<ButtonSpec, Button> Button = new(new[] { "button" },
        static (p, def, _, v, file) => ReadButton(p, def, v, file),
        static (b, _) => new Button { Call = b.Call.Text, Sound = b.Sound },
        static (b, _, button, w) => button.Action = w.Bind(b.Call, button.Object),
        static (p, d, _) =>
        {
            // Any box part is enough here, since a box without a usable size is reported by the
            // check of Box.
            if (!Box.On(d) && d.Size == Vector2.Zero)
                p.Error(d.File, d.Line, d.Path, "button", "a button needs a size or a box to be pressed");
        });

    /// <summary>
    /// Must stay below the kinds it lists: static fields are initialised from top to bottom, so a
    /// kind declared further down would go in as null. The lambdas above may name later kinds, as
    /// they run only when called.
    /// </summary>
    public static readonly PartKind[] All = { Image, Text, Box, Circle, Body, Audio, Anim, Field, Scroll, Button };

    /// <summary>The kind a scene file's key names, if it names one.</summary>
    public static PartKind? ByKey(string key)
    {
        // The match is exact and case-sensitive, and the first kind in table order wins, so a key
        // should belong to one kind only. Null tells the caller that the key is no part at all.
        foreach (var k in All)
            foreach (var name in k.Keys)
                if (name == key) return k;
        return null;
    }

    /// <summary>The kind that adds a component of this class, if one does.</summary>
    public static PartKind? ByComponent(Type component)
    {
        foreach (var k in All)
            if (k.Component == component) return k;
        return null;
    }

    // ---- readers ----

    private static ImageSpec? ReadImage(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // The slot is filled only if the other key, or this one, was read with success before; the
        // first picture is then kept and this one dropped.
        if (Image.Of(def) != null) { p.Error(file, v.Line, obj, "image", "an object has one picture: give image or shape, not both"); return null; }
        string? sprite = null;
        var colour = Rgba.White;
        if (v.Kind == JKind.String) sprite = v.Text;
        else if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "sprite": sprite = p.Str(x, file, obj, "image.sprite"); break;
                    // A colour that can't be read leaves the one set so far, white at the start.
                    case "color": colour = p.Colour(x, file, obj, "image.color") ?? colour; break;
                    case "alpha": colour = colour.WithAlpha(p.Float(x, file, obj, "image.alpha") ?? 1); break;
                    default: p.Error(file, x.Line, obj, "image." + k, "unknown key" + SceneParser.Suggest(k, "sprite", "color", "alpha")); break;
                }
            }
        }
        else { p.Error(file, v.Line, obj, "image", $"expected the name of a picture in {p.Rel(p.Content.ArtDir)}, or {{\"sprite\": …}}, but found {v.Describe()}"); return null; }
        // Reached for an object without "sprite", and also when p.Str gave no text for it.
        if (sprite == null) { p.Error(file, v.Line, obj, "image", "no sprite given"); return null; }
        // From here on the resolved name counts: it is what gets compared, looked up and stored.
        sprite = p.Content.ArtName(sprite, file);
        // This reserved name stands for no file in the art folder, so it skips the lookup and
        // tells the parser instead. A missing picture is reported, but its description is still
        // returned, so checks of other parts see the object as having one.
        if (sprite == ContentLibrary.LastFrame) p.ShowsLastFrame();
        else if (!p.Content.HasArt(sprite)) p.Error(file, v.Line, obj, "image", $"there is no picture \"{sprite}\" ({p.Rel(p.Content.ArtDir)}/{sprite}.svg)");
        return new ImageSpec(sprite, ShapeKind.None, colour, 0, default, 0);
    }

    private static ImageSpec? ReadShape(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        if (Image.Of(def) != null) { p.Error(file, v.Line, obj, "shape", "an object has one picture: give image or shape, not both"); return null; }
        if (v.Kind != JKind.Object) { p.Error(file, v.Line, obj, "shape", "expected {\"kind\": \"rect\" | \"round\" | \"circle\", \"color\": \"#rrggbb\"}"); return null; }
        var kind = ShapeKind.Rect;
        var colour = Rgba.White;
        // Alpha 0 means no outline; the default width below depends on it.
        var outline = new Rgba(0, 0, 0, 0);
        float corner = 32, width = 0;
        foreach (var (k, x) in v.Props)
        {
            switch (k)
            {
                case "kind":
                    var s = p.Str(x, file, obj, "shape.kind");
                    // An unknown kind is reported and the shape stays as it was, a rectangle by
                    // default. Null from p.Str is passed over without a second message.
                    if (s == "rect") kind = ShapeKind.Rect;
                    else if (s == "round") kind = ShapeKind.Round;
                    else if (s == "circle") kind = ShapeKind.Circle;
                    else if (s != null) p.Error(file, x.Line, obj, "shape.kind", $"expected rect, round or circle, but found \"{s}\"");
                    break;
                case "color": colour = p.Colour(x, file, obj, "shape.color") ?? colour; break;
                case "corner": corner = p.Float(x, file, obj, "shape.corner") ?? corner; break;
                case "outline": outline = p.Colour(x, file, obj, "shape.outline") ?? outline; break;
                case "outlineWidth": width = p.Float(x, file, obj, "shape.outlineWidth") ?? 0; break;
                default: p.Error(file, x.Line, obj, "shape." + k, "unknown key" + SceneParser.Suggest(k, "kind", "color", "corner", "outline", "outlineWidth")); break;
            }
        }
        // Done after the loop so that the order of the keys doesn't matter. A visible outline with
        // no width gets 6; a width of 0 counts as none given, while 2 stays 2.
        if (outline.A > 0 && width == 0) width = 6;
        return new ImageSpec(null, kind, colour, corner, outline, width);
    }

    private static TextSpec? ReadText(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // The short form repeats the defaults of the long form below; change size, colour and
        // alignment in both places, or the two forms will look different.
        if (v.Kind == JKind.String) return new TextSpec(v.Text!, 56, new Rgba(0.23f, 0.18f, 0.29f, 1), TextAlign.Center);
        if (v.Kind != JKind.Object) { p.Error(file, v.Line, obj, "text", $"expected a text or {{\"value\": …}}, but found {v.Describe()}"); return null; }
        string value = "";
        float size = 56;
        var colour = new Rgba(0.23f, 0.18f, 0.29f, 1);
        var align = TextAlign.Center;
        foreach (var (k, x) in v.Props)
        {
            switch (k)
            {
                case "value": value = p.Str(x, file, obj, "text.value") ?? ""; break;
                case "size": size = p.Float(x, file, obj, "text.size") ?? size; break;
                case "color": colour = p.Colour(x, file, obj, "text.color") ?? colour; break;
                case "align":
                    var a = p.Str(x, file, obj, "text.align");
                    // As with a shape's kind, an unknown word is reported and the alignment so far
                    // is kept.
                    if (a == "left") align = TextAlign.Left;
                    else if (a == "center") align = TextAlign.Center;
                    else if (a == "right") align = TextAlign.Right;
                    else if (a != null) p.Error(file, x.Line, obj, "text.align", $"expected left, center or right, but found \"{a}\"");
                    break;
                default: p.Error(file, x.Line, obj, "text." + k, "unknown key" + SceneParser.Suggest(k, "value", "size", "color", "align")); break;
            }
        }
        return new TextSpec(value, size, colour, align);
    }

    private static BoxSpec? ReadBox(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // The null size is what makes Build and the check turn to the object's own size.
        if (v.Kind == JKind.True) return new BoxSpec(null, Vector2.Zero, 0);
        if (v.Kind != JKind.Object) { p.Error(file, v.Line, obj, "box", $"expected true or {{\"size\": [w, h]}}, but found {v.Describe()}"); return null; }
        Vector2? size = null;
        var offset = Vector2.Zero;
        float depth = 0;
        foreach (var (k, x) in v.Props)
        {
            switch (k)
            {
                // A size that can't be read stays null, so the box is then treated as if none had
                // been given.
                case "size": if (p.Floats(x, file, obj, "box.size", 2, 2) is { } s) size = new Vector2(s[0], s[1]); break;
                case "offset": if (p.Floats(x, file, obj, "box.offset", 2, 2) is { } o) offset = new Vector2(o[0], o[1]); break;
                case "depth": depth = p.Float(x, file, obj, "box.depth") ?? 0; break;
                default: p.Error(file, x.Line, obj, "box." + k, "unknown key" + SceneParser.Suggest(k, "size", "offset", "depth")); break;
            }
        }
        return new BoxSpec(size, offset, depth);
    }

    private static CircleSpec? ReadCircle(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // Null, not 0, marks a missing radius, so that Build can tell it from a radius written as
        // 0.
        if (v.Kind == JKind.True) return new CircleSpec(null, Vector2.Zero);
        if (v.Kind != JKind.Object) { p.Error(file, v.Line, obj, "circle", $"expected true or {{\"radius\": r}}, but found {v.Describe()}"); return null; }
        float? radius = null;
        var offset = Vector2.Zero;
        foreach (var (k, x) in v.Props)
        {
            switch (k)
            {
                case "radius": radius = p.Float(x, file, obj, "circle.radius"); break;
                case "offset": if (p.Floats(x, file, obj, "circle.offset", 2, 2) is { } o) offset = new Vector2(o[0], o[1]); break;
                default: p.Error(file, x.Line, obj, "circle." + k, "unknown key" + SceneParser.Suggest(k, "radius", "offset")); break;
            }
        }
        return new CircleSpec(radius, offset);
    }

    private static ButtonSpec? ReadButton(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // Three cases: no "sound" key keeps this default, a JSON null clears it, and a name
        // replaces it after being resolved and looked up.
        string? sound = "tap";
        // The call and its argument are only collected in the loop and joined after it, so "arg"
        // may stand before "call".
        JNode? call = null;
        int? arg = null;
        if (v.Kind == JKind.String) call = v;
        else if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "call": call = x; break;
                    case "arg": arg = p.Int(x, file, obj, "button.arg"); break;
                    case "sound":
                        if (x.Kind == JKind.Null) sound = null;
                        else if (p.Str(x, file, obj, "button.sound") is { } snd)
                        {
                            // Both variables take the resolved name, so the lookup, the message
                            // and the button agree on it.
                            sound = snd = p.Content.SoundName(snd, file);
                            if (!p.Content.HasAudio(snd)) p.Error(file, x.Line, obj, "button.sound", $"there is no sound \"{snd}\" ({p.Rel(p.Content.AudioDir)}/{snd}.wav)");
                        }
                        break;
                    default: p.Error(file, x.Line, obj, "button." + k, "unknown key" + SceneParser.Suggest(k, "call", "arg", "sound")); break;
                }
            }
        }
        if (call == null) { p.Error(file, v.Line, obj, "button", "expected \"class.operation\" or {\"call\": \"class.operation\", \"arg\": n}"); return null; }
        // A button is nothing without its call: if ReadCall gives null, no description is stored
        // and no component is built.
        return p.ReadCall(call, arg, file, obj, "button") is { } bound ? new ButtonSpec(bound, sound) : null;
    }

    private static FieldSpec? ReadField(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // Stands for no practical limit when "max" is missing or can't be read.
        int max = int.MaxValue;
        bool focus = false;
        CallSpec? enter = null;
        JNode? label = null;
        if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "max": max = p.Int(x, file, obj, "field.max") ?? max; break;
                    case "label": label = x; break;
                    case "focus": focus = p.Bool(x, file, obj, "field.focus") ?? false; break;
                    // Unlike a button's call this one is optional: if it gives null, the field is
                    // still made, without an action on enter.
                    case "enter": enter = p.ReadCall(x, null, file, obj, "field.enter"); break;
                    default: p.Error(file, x.Line, obj, "field." + k, "unknown key" + SceneParser.Suggest(k, "max", "label", "focus", "enter")); break;
                }
            }
        }
        else if (v.Kind != JKind.True) { p.Error(file, v.Line, obj, "field", $"expected true or {{\"label\": …, \"focus\": true, \"enter\": \"class.operation\"}}, but found {v.Describe()}"); return null; }
        if (label != null)
            p.PendingRefs.Add((def, label, file, "field.label", t => Field.Set(def, Field.Of(def)! with { Label = t })));
        return new FieldSpec(null, max, focus, enter);
    }

    private static ScrollSpec? ReadScroll(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        if (v.Kind != JKind.Object) { p.Error(file, v.Line, obj, "scroll", "expected {\"content\": name, \"min\": a, \"max\": b}"); return null; }
        bool horizontal = true;
        float min = 0, max = 0;
        JNode? content = null;
        foreach (var (k, x) in v.Props)
        {
            switch (k)
            {
                case "horizontal": horizontal = p.Bool(x, file, obj, "scroll.horizontal") ?? true; break;
                case "content": content = x; break;
                case "min": min = p.Float(x, file, obj, "scroll.min") ?? 0; break;
                case "max": max = p.Float(x, file, obj, "scroll.max") ?? 0; break;
                default: p.Error(file, x.Line, obj, "scroll." + k, "unknown key" + SceneParser.Suggest(k, "horizontal", "content", "min", "max")); break;
            }
        }
        // Equal limits are allowed, so the defaults 0 and 0 pass. A limit left out counts as 0:
        // "min": -300 alone gives -300 to 0, but "min": 100 alone is rejected, as 100 is above 0.
        if (min > max)
        {
            p.Error(file, v.Line, obj, "scroll", $"\"min\" ({min}) is above \"max\" ({max}): the strip would have nowhere to be");
            return null;
        }
        // Queued only after the range has passed: a rejected scroll stores no description, and the
        // action would then find null where it expects one.
        if (content != null) p.PendingRefs.Add((def, content, file, "scroll.content", t => Scroll.Set(def, Scroll.Of(def)! with { Content = t })));
        return new ScrollSpec(horizontal, null, min, max);
    }

    private static AnimSpec? ReadAnim(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // Kept as a node rather than a text, because the record of clip uses takes the node along
        // with the name.
        JNode? clip = null;
        bool auto = false;
        if (v.Kind == JKind.String) clip = v;
        else if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "clip": clip = x; break;
                    case "autoplay": auto = p.Bool(x, file, obj, "anim.autoplay") ?? false; break;
                    default: p.Error(file, x.Line, obj, "anim." + k, "unknown key" + SceneParser.Suggest(k, "clip", "autoplay")); break;
                }
            }
        }
        // One test covers a missing clip, a clip of the wrong kind and a part that is neither text
        // nor object.
        if (clip == null || clip.Kind != JKind.String) { p.Error(file, v.Line, obj, "anim", "expected a clip name or {\"clip\": name, \"autoplay\": bool}"); return null; }
        // Whether the clip exists is not decided here; the use is noted with its object, node and
        // file, and the description keeps just the name.
        p.ClipUses.Add((def, clip.Text!, clip, file));
        return new AnimSpec(clip.Text!, auto);
    }

    private static AudioSpec? ReadAudio(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        string? clip = null;
        float volume = 1;
        // A sound loops and starts by itself unless the file says otherwise, while an animation
        // has to ask for autoplay.
        bool loop = true, auto = true;
        // Starts at the part's own line and moves to that of "clip" if there is one, so that a
        // message about a missing sound points at the name.
        int line = v.Line;
        if (v.Kind == JKind.String) clip = v.Text;
        else if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "clip": clip = p.Str(x, file, obj, "audio.clip"); line = x.Line; break;
                    case "volume": volume = p.Float(x, file, obj, "audio.volume") ?? 1; break;
                    case "loop": loop = p.Bool(x, file, obj, "audio.loop") ?? true; break;
                    case "autoplay": auto = p.Bool(x, file, obj, "audio.autoplay") ?? true; break;
                    default: p.Error(file, x.Line, obj, "audio." + k, "unknown key" + SceneParser.Suggest(k, "clip", "volume", "loop", "autoplay")); break;
                }
            }
        }
        if (clip == null) { p.Error(file, v.Line, obj, "audio", "expected a sound name or {\"clip\": name, …}"); return null; }
        clip = p.Content.SoundName(clip, file);
        if (!p.Content.HasAudio(clip)) p.Error(file, line, obj, "audio", $"there is no sound \"{clip}\" ({p.Rel(p.Content.AudioDir)}/{clip}.wav)");
        // Both ends are allowed. A volume such as 1.5 is reported but not clamped, and goes into
        // the description as it is.
        if (volume < 0 || volume > 1) p.Error(file, line, obj, "audio.volume", "a volume lies between 0 and 1");
        return new AudioSpec(clip, volume, loop, auto);
    }

    private static BodySpec? ReadBody(SceneParser p, ObjectDef def, JNode v, string file)
    {
        string obj = def.Path;
        // These defaults are what "body": true gives: a kinematic body that is not static. The two
        // flags are read separately, so setting one doesn't change the other.
        bool kinematic = true, isStatic = false;
        float mass = 1, gravity = 1, drag = 0, bounce = 0.2f, friction = 0.4f;
        if (v.Kind == JKind.Object)
        {
            foreach (var (k, x) in v.Props)
            {
                switch (k)
                {
                    case "kinematic": kinematic = p.Bool(x, file, obj, "body.kinematic") ?? true; break;
                    case "static": isStatic = p.Bool(x, file, obj, "body.static") ?? false; break;
                    case "mass": mass = p.Float(x, file, obj, "body.mass") ?? 1; break;
                    case "gravity": gravity = p.Float(x, file, obj, "body.gravity") ?? 1; break;
                    case "drag": drag = p.Float(x, file, obj, "body.drag") ?? 0; break;
                    // An unreadable number falls back to the default above; the values are not
                    // tested for range here.
                    case "bounce": bounce = p.Float(x, file, obj, "body.bounce") ?? bounce; break;
                    case "friction": friction = p.Float(x, file, obj, "body.friction") ?? friction; break;
                    default: p.Error(file, x.Line, obj, "body." + k, "unknown key" + SceneParser.Suggest(k, "kinematic", "static", "mass", "gravity", "drag", "bounce", "friction")); break;
                }
            }
        }
        else if (v.Kind != JKind.True) { p.Error(file, v.Line, obj, "body", $"expected true or {{\"kinematic\": …}}, but found {v.Describe()}"); return null; }
        return new BodySpec(kinematic, isStatic, mass, gravity, drag, bounce, friction);
    }
}
