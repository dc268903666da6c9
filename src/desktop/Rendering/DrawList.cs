using Microsoft.Xna.Framework;
using Trickbox.Platform;
using Vec2 = System.Numerics.Vector2;

namespace Trickbox.Desktop.Rendering;

internal enum DrawKind : byte
{
    /// <summary>The bars beside the letterbox, in the window's own pixels.</summary>
    Bars,
    /// <summary>The scene's background colour: the first draw of a scene, which may give way to a backdrop picture.</summary>
    Fill,
    Shape,
    Sprite,
    Text,
    /// <summary>The newest notice, laid out as it is drawn.</summary>
    Notice,
    /// <summary>From here on, the host's overlay, in the letterbox's virtual pixels over the whole window.</summary>
    Overlay,
}

/// <summary>
/// One draw, with everything its pixels come from, in virtual pixels. Colours are the
/// premultiplied ones handed to the batch. A kind leaves the fields it does not use at their
/// defaults, so two draws are the same picture exactly when all fields are equal.
/// </summary>
internal struct DrawItem
{
    public DrawKind Kind;
    /// <summary>A sprite's picture name, a text's characters.</summary>
    public string? Name;
    /// <summary>What a text belongs to (its label), which keeps its layout.</summary>
    public object? Key;
    public Vec2 Centre, Size, Scale;
    public float Rotation;
    public Color Colour, OutlineColour;
    public ShapeKind Shape;
    public float Corner, OutlineWidth;
    public float FontSize, BoxWidth;
    public bool Wrap, Caret;
    public TextAlign Align;
    /// <summary>A notice's fade, 1 while it is steady.</summary>
    public float Fade;
    /// <summary>The bottom picture of the scene, unturned, unclipped and unpressed: drawn without blending when it covers the screen.</summary>
    public bool Backdrop;
    /// <summary>Drawn only inside the scroll strip <see cref="ClipFrom"/>–<see cref="ClipTo"/>.</summary>
    public bool Clipped;
    public Vec2 ClipFrom, ClipTo;

    public readonly bool Same(in DrawItem o) =>
        Kind == o.Kind && ReferenceEquals(Key, o.Key) && string.Equals(Name, o.Name, StringComparison.Ordinal)
        && Same(Centre, o.Centre) && Same(Size, o.Size) && Same(Scale, o.Scale) && Same(Rotation, o.Rotation)
        && Colour == o.Colour && OutlineColour == o.OutlineColour && Shape == o.Shape
        && Same(Corner, o.Corner) && Same(OutlineWidth, o.OutlineWidth) && Same(FontSize, o.FontSize) && Same(BoxWidth, o.BoxWidth)
        && Wrap == o.Wrap && Caret == o.Caret && Align == o.Align && Same(Fade, o.Fade) && Backdrop == o.Backdrop
        && Clipped == o.Clipped && Same(ClipFrom, o.ClipFrom) && Same(ClipTo, o.ClipTo);

    // Bit for bit: a value that turns NaN is a change, and one that stays NaN is not.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vec2 a, Vec2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}

/// <summary>
/// Where a frame's draws land: the window (or render target) in its own pixels, the rectangle of
/// it the screen fills, and the size the pictures are rasterised for (the letterbox the window
/// settled on; while a resize goes on, drawn stretched over the new one).
/// </summary>
internal readonly record struct DrawView(int TargetWidth, int TargetHeight, Rectangle Screen, int RasterWidth, int RasterHeight)
{
    /// <summary>A render target the screen fills exactly, rasterised at its own size.</summary>
    public static DrawView Whole(int width, int height) => new(width, height, new Rectangle(0, 0, width, height), width, height);

    /// <summary>A window with its letterbox, its pictures rasterised for <paramref name="raster"/>.</summary>
    public static DrawView Window(Letterbox box, Letterbox raster) =>
        new(box.WindowWidth, box.WindowHeight, new Rectangle(box.X, box.Y, box.Width, box.Height), raster.Width, raster.Height);
}

/// <summary>
/// A frame's draws, in the order they are drawn, and those of the frame last kept. The renderer
/// draws from this list and from nothing else, so a frame whose list equals the kept one would
/// look exactly like it: the window already shows it and nothing needs drawing. The arrays only
/// grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256], _last = new DrawItem[256];
    // Where each draw lands on the target, in its pixels (see SceneRenderer.Measure), and where
    // those of the frame kept landed.
    private Rectangle[] _boxes = new Rectangle[256], _lastBoxes = new Rectangle[256];
    private int _count, _lastCount = -1;
    private DrawView _lastView;
    private bool _clipped;
    private Vec2 _clipFrom, _clipTo;

    public DrawView View { get; private set; }
    public int Count => _count;
    public ReadOnlySpan<DrawItem> Items => new(_items, 0, _count);
    /// <summary>The box on the target each draw can touch, once the renderer has measured them.</summary>
    public Span<Rectangle> Boxes => new(_boxes, 0, _count);

    public void Begin(DrawView view)
    {
        View = view;
        _count = 0;
        _clipped = false;
    }

    /// <summary>The draws added from now on show only inside this scroll strip (virtual pixels); null for none.</summary>
    public void ClipTo(Vec2? from, Vec2 to = default)
    {
        _clipped = from != null;
        _clipFrom = from ?? default;
        _clipTo = _clipped ? to : default;
    }

    private ref DrawItem Add(DrawKind kind)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _boxes, _items.Length);
        }
        _boxes[_count] = Rectangle.Empty;
        ref var d = ref _items[_count++];
        d = default;
        d.Kind = kind;
        if (_clipped)
        {
            d.Clipped = true;
            d.ClipFrom = _clipFrom;
            d.ClipTo = _clipTo;
        }
        return ref d;
    }

    /// <summary>A draw of something placed on the screen: a picture, a shape or a text.</summary>
    private ref DrawItem Add(DrawKind kind, Vec2 centre, Vec2 size, Vec2 scale, float rotation, Color colour)
    {
        ref var d = ref Add(kind);
        d.Centre = centre;
        d.Size = size;
        d.Scale = scale;
        d.Rotation = rotation;
        d.Colour = colour;
        return ref d;
    }

    public void AddBars(Color colour) => Add(DrawKind.Bars).Colour = colour;

    public void AddFill(Color colour) => Add(DrawKind.Fill).Colour = colour;

    public void AddOverlay() => Add(DrawKind.Overlay);

    public void AddSprite(string name, Vec2 centre, Vec2 size, Vec2 scale, Color tint, float rotation, bool backdrop)
    {
        ref var d = ref Add(DrawKind.Sprite, centre, size, scale, rotation, tint);
        d.Name = name;
        d.Backdrop = backdrop;
    }

    /// <summary>A shape with its fill and outline colours; a fading fill fades its outline with it.</summary>
    public void AddShape(ShapeKind kind, Vec2 centre, Vec2 size, Vec2 scale, float corner, float outline,
        Rgba fill, Rgba outlineColour, float rotation) =>
        AddShape(kind, centre, size, scale, corner, outlineColour.A > 0 ? outline : 0,
            SceneRenderer.Premultiplied(fill), SceneRenderer.Premultiplied(outlineColour, fill.VisibleAlpha), rotation);

    public void AddShape(ShapeKind kind, Vec2 centre, Vec2 size, Vec2 scale, float corner, float outline,
        Color fill, Color outlineColour, float rotation)
    {
        ref var d = ref Add(DrawKind.Shape, centre, size, scale, rotation, fill);
        d.Shape = kind;
        d.Corner = corner;
        d.OutlineWidth = outline;
        d.OutlineColour = outlineColour;
    }

    /// <summary>Text in virtual units: its size and box in virtual pixels; a caret is a bar after its last character.</summary>
    public void AddText(object key, string text, float fontSize, float boxWidth, bool wrap, TextAlign align,
        Vec2 centre, Vec2 scale, float rotation, Rgba colour, bool caret = false)
    {
        ref var d = ref Add(DrawKind.Text, centre, default, scale, rotation, SceneRenderer.Premultiplied(colour));
        d.Key = key;
        d.Name = text;
        d.FontSize = fontSize;
        d.BoxWidth = boxWidth;
        d.Wrap = wrap;
        d.Align = align;
        d.Caret = caret;
    }

    public void AddNotice(string text, float fade)
    {
        ref var d = ref Add(DrawKind.Notice);
        d.Name = text;
        d.Fade = fade;
    }

    /// <summary>True when the draws since <see cref="Begin"/> differ from the frame last kept.</summary>
    public bool Changed()
    {
        if (_count != _lastCount || View != _lastView) return true;
        for (int i = 0; i < _count; i++)
            if (!_items[i].Same(in _last[i])) return true;
        return false;
    }

    /// <summary>
    /// Writes into <paramref name="damage"/> the part of the target where this frame can differ
    /// from the frame kept: the boxes of the draws that are not the same in both, the old
    /// frame's and the new one's; nothing when none differ; the whole target when the two cannot
    /// be compared (nothing kept yet, another view). The draws both frames begin and end with
    /// in common are matched from each end, so a draw that comes or goes in the middle (a
    /// notice, a finger's mark) does not make everything after it count as changed, and those
    /// left between are matched one to one. Both frames' boxes must be measured.
    /// </summary>
    public void Damage(DamageRegion damage)
    {
        damage.Clear();
        if (_lastCount < 0 || View != _lastView)
        {
            damage.SetWhole();
            return;
        }
        int head = 0, n = Math.Min(_count, _lastCount);
        while (head < n && _items[head].Same(in _last[head])) head++;
        int tail = 0;
        while (tail < n - head && _items[_count - 1 - tail].Same(in _last[_lastCount - 1 - tail])) tail++;
        // Between, the draws are matched one to one from the front and only the pairs that differ
        // count, with whatever one frame has beyond the other: a picture that moves under the
        // bars while a finger's mark, drawn last, comes or moves does not make the bars between
        // them count as changed. A pixel outside every box so counted is covered by the same
        // draws in the same order in both frames.
        int now = _count - tail, before = _lastCount - tail, both = head + Math.Min(now - head, before - head);
        for (int i = head; i < both; i++)
            if (!_items[i].Same(in _last[i]))
            {
                damage.Add(_boxes[i]);
                damage.Add(_lastBoxes[i]);
            }
        for (int i = both; i < now; i++) damage.Add(_boxes[i]);
        for (int i = both; i < before; i++) damage.Add(_lastBoxes[i]);
    }

    /// <summary>Keeps this frame's draws as the frame on screen.</summary>
    public void Keep()
    {
        if (_last.Length < _items.Length)
        {
            _last = new DrawItem[_items.Length];
            _lastBoxes = new Rectangle[_items.Length];
        }
        Array.Copy(_items, _last, _count);
        Array.Copy(_boxes, _lastBoxes, _count);
        // What the last frame held beyond this one's length is let go.
        if (_lastCount > _count) Array.Clear(_last, _count, _lastCount - _count);
        _lastCount = _count;
        _lastView = View;
    }
}
