using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Input;
using Trickbox.Platform;
using Vec2 = System.Numerics.Vector2;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Draws a frame in two steps: <see cref="List"/> writes down what the scene graph holds, back
/// to front, as a <see cref="DrawList"/>, and <see cref="Draw"/> draws that list and nothing
/// else, so the list is both what a frame is compared by and what it looks like. Draws are in
/// virtual pixels, mapped onto the target by a scale and an offset: the letterbox for the game,
/// the whole window for the bars and the host's overlay. Pictures are rasterised at the size
/// they cover on the target, so they stay sharp at every window size.
/// </summary>
internal sealed class SceneRenderer
{
    /// <summary>How much smaller a button draws while a finger holds it.</summary>
    public const float PressedScale = 0.94f;
    private const float MarkDiameter = 70;
    private const float PointerDiameter = 96;
    private const float FocusGap = 6, FocusWidth = 12, FocusCorner = 24;
    private static readonly Rgba FocusGlow = new(1f, 0.82f, 0.25f, 1);
    private static readonly Rgba FocusEdge = new(0.23f, 0.18f, 0.29f, 1);

    private static readonly Rgba MarkRing = new(0.23f, 0.18f, 0.29f, 1);
    private static readonly Rgba NoticeBack = new(0.23f, 0.18f, 0.29f, 0.92f);

    private readonly SpriteBatch _batch;
    private readonly ArtCache _art;
    private readonly TextRenderer _text;
    // One notice shows at a time: its layout is kept under one key, by the drawing and the measuring alike.
    private static readonly object NoticeKey = new();
    private float _scale = 1;
    private Vector2 _offset;
    private Vector2? _stretch;
    private Matrix _transform = Matrix.Identity;
    // The part of the target being drawn: every batch is scissored to it.
    private Rectangle _region;
    // The viewport, as set last: clips are worked out from it.
    private Rectangle _viewport;
    private readonly Texture2D _pixel;
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public SceneRenderer(GraphicsDevice device, ArtCache art, TextRenderer text)
    {
        _batch = new SpriteBatch(device);
        _pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _pixel.SetData(new[] { Color.White });
        _art = art;
        _text = text;
    }

    public SpriteBatch Batch => _batch;

    public static Color Premultiplied(Rgba c, float alpha = 1)
    {
        float a = c.VisibleAlpha * Math.Clamp(alpha, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// The whole screen's draws: the scene's background colour (or the backdrop that covers it),
    /// its objects, the newest notice and the fingers the game feels. What lies on a scroll strip
    /// is clipped to the strip, unless a finger carries it (or what it lies on) off the strip.
    /// </summary>
    public static void List(DrawList list, Engine engine, List<FingerMark>? marks)
    {
        var bg = engine.World.Background;
        list.AddFill(new Color(Math.Clamp(bg.R, 0, 1), Math.Clamp(bg.G, 0, 1), Math.Clamp(bg.B, 0, 1), 1f));
        var objects = engine.World.DrawList();
        double time = engine.Time.SinceStart;
        bool bottom = true;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var image = o.Get<ImageView>();
            var label = o.Get<TextLabel>();
            if (image == null && label == null) continue;
            bool first = bottom;
            bottom = false;

            bool clipped = StripOf(o, engine.Input, out var from, out var to);
            list.ClipTo(clipped ? from : null, to);
            var p = o.Position;
            var centre = new Vec2(p.X, p.Y);
            var scale = o.WorldScale;
            bool pressed = false;
            // A held button and everything on it shrink a little towards the button's centre.
            for (var b = o; b != null; b = b.Parent)
            {
                if (b.Get<Button>() is not { Pressed: true }) continue;
                var bp = b.Position;
                var pivot = new Vec2(bp.X, bp.Y);
                centre = pivot + (centre - pivot) * PressedScale;
                scale *= PressedScale;
                pressed = true;
                break;
            }

            if (image != null && o.Size.X > 0 && o.Size.Y > 0)
            {
                if (image.Shape != ShapeKind.None)
                    list.AddShape(image.Shape, centre, o.Size, scale, image.Corner, image.OutlineWidth, image.Color, image.Outline, o.Rotation);
                if (!string.IsNullOrEmpty(image.Sprite))
                {
                    var tint = Premultiplied(image.Color);
                    bool backdrop = first && label == null && image.Shape == ShapeKind.None && o.Rotation == 0 && !clipped && !pressed
                        && tint.A == 255 && scale.X > 0 && scale.Y > 0;
                    list.AddSprite(image.Sprite, centre, o.Size, scale, tint, o.Rotation, backdrop);
                }
            }
            if (label != null)
            {
                // A focused field's caret blinks after its text, twice a second.
                bool focused = o.Get<TextField>() is { Focused: true };
                if (label.Text.Length > 0 || focused)
                    list.AddText(label, label.Text, label.FontSize, o.Size.X, o.Size.X > 0, label.Align, centre, scale, o.Rotation,
                        label.Color, focused && time % 1.0 < 0.6);
            }
        }
        list.ClipTo(null);
        if (engine.Focus is { Shown: true, Current: { } onFocus }) FocusRing(list, onFocus);
        var notices = engine.Notices;
        if (notices.Text is { } text) list.AddNotice(text, Math.Clamp(notices.Remaining / 0.3f, 0, 1));
        if (marks != null)
            foreach (var m in marks)
            {
                if (m.Kind == FingerMarkKind.Pointer)
                {
                    KeyPointer(list, m.Position);
                    continue;
                }
                // The pinned finger stays put on its own, so it is drawn stronger to be found again.
                bool pinned = m.Kind == FingerMarkKind.Pinned;
                list.AddShape(ShapeKind.Circle, m.Position, new Vec2(MarkDiameter, MarkDiameter), Vec2.One, 0, pinned ? 8 : 5,
                    Premultiplied(Rgba.White, pinned ? 0.6f : 0.35f), Premultiplied(MarkRing, pinned ? 0.9f : 0.55f), 0);
            }
    }

    /// <summary>
    /// The keyboard's focus: a sunny ring round the button with a thin ink edge outside it, so it
    /// shows on the pale screens and on the dark pictures alike. It follows the button's corners.
    /// </summary>
    private static void FocusRing(DrawList list, SceneObject o)
    {
        var p = o.Position;
        var s = o.WorldScale;
        var size = new Vec2(MathF.Abs(o.Size.X * s.X), MathF.Abs(o.Size.Y * s.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        float corner = o.Get<ImageView>() is { Shape: ShapeKind.Round } image ? image.Corner * MathF.Abs(s.X) : FocusCorner;
        var centre = new Vec2(p.X, p.Y);
        list.AddShape(ShapeKind.Round, centre, size + new Vec2(2 * (FocusGap + FocusWidth + 5)), Vec2.One, corner + FocusGap + FocusWidth + 5, 5,
            Color.Transparent, Premultiplied(FocusEdge), o.Rotation);
        list.AddShape(ShapeKind.Round, centre, size + new Vec2(2 * (FocusGap + FocusWidth)), Vec2.One, corner + FocusGap + FocusWidth, FocusWidth,
            Color.Transparent, Premultiplied(FocusGlow), o.Rotation);
    }

    /// <summary>
    /// The keyboard's pointer: a ring with a dot at its middle, the point that Space touches;
    /// white with the game's ink round it, larger than a finger's mark so the two are told apart.
    /// </summary>
    private static void KeyPointer(DrawList list, Vec2 at)
    {
        list.AddShape(ShapeKind.Circle, at, new Vec2(PointerDiameter, PointerDiameter), Vec2.One, 0, 16, Color.Transparent, Premultiplied(MarkRing), 0);
        list.AddShape(ShapeKind.Circle, at, new Vec2(PointerDiameter - 10, PointerDiameter - 10), Vec2.One, 0, 6, Color.Transparent, Color.White, 0);
        list.AddShape(ShapeKind.Circle, at, new Vec2(16, 16), Vec2.One, 0, 3, Color.White, Premultiplied(MarkRing), 0);
    }

    /// <summary>
    /// The nearest scroll strip that holds this object, in virtual pixels; none while a finger
    /// carries the object (or what it lies on) off the strip.
    /// </summary>
    private static bool StripOf(SceneObject o, InputState input, out Vec2 from, out Vec2 to)
    {
        from = to = default;
        if (input.IsCarried(o)) return false;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (input.IsCarried(p)) return false;
            if (p.Get<ScrollView>() == null) continue;
            var s = p.WorldScale;
            var c = p.Position;
            float hw = MathF.Abs(p.Size.X * s.X) / 2, hh = MathF.Abs(p.Size.Y * s.Y) / 2;
            from = new Vec2(c.X - hw, c.Y - hh);
            to = new Vec2(c.X + hw, c.Y + hh);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Draws the list onto the current target: bars in the target's own pixels, the scene in the
    /// view's screen rectangle, then the overlay over the whole target. Nothing is cleared: the
    /// scene's fill (or its backdrop, opaque) covers the screen and the bars the rest.
    /// </summary>
    /// <remarks>
    /// Given a <paramref name="region"/> of the target (its boxes measured, see <see cref="Measure"/>),
    /// only that region is drawn, with every draw that touches it, and the rest of the target
    /// keeps its pixels. Each pixel comes out as a whole drawing would make it: the same draws
    /// cover it, in the same order, at the same places.
    /// </remarks>
    public void Draw(DrawList list, Rectangle? region = null)
    {
        var device = _batch.GraphicsDevice;
        var view = list.View;
        var full = new Viewport(0, 0, view.TargetWidth, view.TargetHeight);
        SetViewport(full.Bounds);
        _region = region is { } r ? Rectangle.Intersect(r, full.Bounds) : full.Bounds;
        bool partial = _region != full.Bounds;
        var boxes = list.Boxes;
        var items = list.Items;
        bool open = false;
        Rectangle? clip = null;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            switch (d.Kind)
            {
                case DrawKind.Bars:
                    DrawBars(view, d.Colour);
                    continue;
                case DrawKind.Fill:
                    if (open) _batch.End();
                    var screen = view.Screen;
                    SetViewport(screen);
                    SetView(view.RasterWidth / Letterbox.VirtualWidth, Vector2.Zero,
                        view.RasterWidth == screen.Width && view.RasterHeight == screen.Height ? null
                            : new Vector2((float)screen.Width / view.RasterWidth, (float)screen.Height / view.RasterHeight));
                    SetScissor(_region);
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None,
                        Clipped, null, _transform);
                    if (i + 1 < items.Length && items[i + 1].Backdrop && DrawBackdrop(in items[i + 1])) i++;
                    else DrawFill(d.Colour);
                    _batch.End();
                    BeginScene(null);
                    open = true;
                    clip = null;
                    continue;
                case DrawKind.Overlay:
                    if (open) _batch.End();
                    SetViewport(full.Bounds);
                    SetView(view.Screen.Width / Letterbox.VirtualWidth, new Vector2(view.Screen.X, view.Screen.Y));
                    BeginScene(null);
                    open = true;
                    clip = null;
                    continue;
            }
            if (partial && !boxes[i].Intersects(_region)) continue;
            var want = d.Clipped ? ClipRect(d.ClipFrom, d.ClipTo) : (Rectangle?)null;
            if (want != clip)
            {
                _batch.End();
                BeginScene(want);
                clip = want;
            }
            switch (d.Kind)
            {
                case DrawKind.Shape:
                    DrawShape(d.Shape, d.Centre, d.Size, d.Scale, d.Corner, d.OutlineWidth, d.Colour, d.OutlineColour, d.Rotation);
                    break;
                case DrawKind.Sprite:
                    DrawSprite(d.Name!, d.Centre, d.Size, d.Scale, d.Colour, d.Rotation);
                    break;
                case DrawKind.Text:
                    DrawText(d.Key!, d.Name!, d.FontSize, d.BoxWidth, d.Wrap, d.Align, d.Centre, d.Scale, d.Rotation, d.Colour, d.Caret);
                    break;
                case DrawKind.Notice:
                    DrawNotice(d.Name!, d.Fade);
                    break;
            }
        }
        if (open) _batch.End();
    }

    /// <summary>
    /// Writes into the list where each of its draws can touch the target, in the target's own
    /// pixels, a little generous (a picture placed on whole pixels moves by up to half of one,
    /// and linear filtering and glyph bearings reach past a box's edge). The bars, the fill and
    /// a notice take what they cover; the marks of the overlay's start take nothing.
    /// </summary>
    public void Measure(DrawList list) => Measure(list, _text);

    /// <inheritdoc cref="Measure(DrawList)"/>
    public static void Measure(DrawList list, TextRenderer text)
    {
        var view = list.View;
        var target = new Rectangle(0, 0, view.TargetWidth, view.TargetHeight);
        var screen = view.Screen;
        var items = list.Items;
        var boxes = list.Boxes;
        // The scene's pixels are the raster's, stretched onto the screen rectangle while a resize goes on.
        float scale = view.RasterWidth / Letterbox.VirtualWidth;
        var stretch = new Vector2((float)screen.Width / Math.Max(1, view.RasterWidth), (float)screen.Height / Math.Max(1, view.RasterHeight));
        var origin = new Vector2(screen.X, screen.Y);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            var centre = new Vector2(d.Centre.X * scale, d.Centre.Y * scale);
            var half = new Vector2(MathF.Abs(d.Size.X * d.Scale.X) * scale / 2, MathF.Abs(d.Size.Y * d.Scale.Y) * scale / 2);
            boxes[i] = d.Kind switch
            {
                DrawKind.Bars => target,
                DrawKind.Fill => screen,
                DrawKind.Overlay => Rectangle.Empty,
                DrawKind.Shape or DrawKind.Sprite => Box(centre, -half.X, -half.Y, half.X, half.Y, d.Rotation, origin, stretch, target),
                DrawKind.Text => TextBox(text, in d, scale, origin, stretch, target),
                DrawKind.Notice => NoticeBox(text, d.Name!, scale, origin, stretch, target),
                _ => target,
            };
            if (d.Kind == DrawKind.Overlay)
            {
                scale = screen.Width / Letterbox.VirtualWidth;
                stretch = Vector2.One;
            }
        }
    }

    private static Rectangle TextBox(TextRenderer text, in DrawItem d, float scale, Vector2 origin, Vector2 stretch, Rectangle target)
    {
        int px = TextRenderer.PixelSize(d.FontSize * scale);
        float fit = d.FontSize * scale / px;
        if (!text.Extent(d.Key!, d.Name!, px, d.BoxWidth * scale / fit, d.Wrap, d.Align, out var l, out var t, out var r, out var b))
            return Rectangle.Empty;
        // Glyphs reach past their advance and above and below the line a little; a caret sits after the last one.
        float m = px * 0.35f;
        var k = new Vector2(MathF.Abs(d.Scale.X) * fit, MathF.Abs(d.Scale.Y) * fit);
        return Box(new Vector2(d.Centre.X * scale, d.Centre.Y * scale), (l - m) * k.X, (t - m) * k.Y, (r + m) * k.X, (b + m) * k.Y,
            d.Rotation, origin, stretch, target);
    }

    private static Rectangle NoticeBox(TextRenderer renderer, string text, float scale, Vector2 origin, Vector2 stretch, Rectangle target)
    {
        // As DrawNotice lays it out: a rounded box around the text, low on the screen.
        int px = TextRenderer.PixelSize(NoticeSize * scale);
        float fit = NoticeSize * scale / px;
        float textHeight = renderer.Height(NoticeKey, text, px, NoticeWidth * scale / fit) / MathF.Max(0.01f, scale);
        var half = new Vector2((NoticeWidth + 60) / 2 * scale, (textHeight + 56) / 2 * scale);
        return Box(new Vector2(NoticeCentre.X * scale, NoticeCentre.Y * scale), -half.X, -half.Y, half.X, half.Y, 0, origin, stretch, target);
    }

    /// <summary>
    /// A box given about a centre (view pixels), turned about it (either way, as the batch's
    /// sense of a turn is not this code's to promise), stretched, placed, rounded outwards.
    /// </summary>
    private static Rectangle Box(Vector2 centre, float left, float top, float right, float bottom, float rotation,
        Vector2 origin, Vector2 stretch, Rectangle target)
    {
        float x0 = left, y0 = top, x1 = right, y1 = bottom;
        if (rotation != 0)
        {
            float c = MathF.Cos(rotation), s = MathF.Abs(MathF.Sin(rotation));
            float ac = MathF.Abs(c);
            // The farthest any corner goes on each axis, whichever way it turns.
            float hx = MathF.Max(MathF.Abs(left), MathF.Abs(right)), hy = MathF.Max(MathF.Abs(top), MathF.Abs(bottom));
            float ex = hx * ac + hy * s, ey = hx * s + hy * ac;
            x0 = -ex; x1 = ex; y0 = -ey; y1 = ey;
        }
        const float margin = 2;
        int ax = (int)MathF.Floor(origin.X + (centre.X + x0) * stretch.X - margin);
        int ay = (int)MathF.Floor(origin.Y + (centre.Y + y0) * stretch.Y - margin);
        int bx = (int)MathF.Ceiling(origin.X + (centre.X + x1) * stretch.X + margin);
        int by = (int)MathF.Ceiling(origin.Y + (centre.Y + y1) * stretch.Y + margin);
        if (float.IsNaN(centre.X + centre.Y + x0 + x1 + y0 + y1)) return target;
        return Rectangle.Intersect(new Rectangle(ax, ay, Math.Max(0, bx - ax), Math.Max(0, by - ay)), target);
    }

    /// <summary>Starts the batch the way scenes are drawn, inside the region drawn; pass a clip to draw only inside that too.</summary>
    private void BeginScene(Rectangle? clip)
    {
        SetScissor(clip is { } r ? Rectangle.Intersect(r, _region) : _region);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            Clipped, null, _transform);
    }

    /// <summary>Target pixels per virtual pixel, and where virtual (0, 0) lands on the target.</summary>
    /// <remarks>
    /// With <paramref name="stretch"/>, everything drawn is stretched by that much more on its way
    /// to the target (a scale matrix), without being rasterised at the new size.
    /// </remarks>
    private void SetView(float scale, Vector2 offset, Vector2? stretch = null)
    {
        _scale = scale;
        _offset = offset;
        _stretch = stretch;
        _transform = stretch is { } k ? Matrix.CreateScale(k.X, k.Y, 1) : Matrix.Identity;
    }

    private void SetViewport(Rectangle r)
    {
        _viewport = r;
        _batch.GraphicsDevice.Viewport = new Viewport(r);
    }

    private void SetScissor(Rectangle r) => _batch.GraphicsDevice.ScissorRectangle = r;

    /// <summary>The bars beside the screen, opaque, in the viewport of the whole target; nothing when there are none.</summary>
    private void DrawBars(DrawView view, Color colour)
    {
        var s = view.Screen;
        int width = view.TargetWidth, height = view.TargetHeight;
        if (s.Width == width && s.Height == height) return;
        SetScissor(_region);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
        if (s.X > 0) _batch.Draw(_pixel, new Rectangle(0, 0, s.X, height), colour);
        int right = s.X + s.Width;
        if (right < width) _batch.Draw(_pixel, new Rectangle(right, 0, width - right, height), colour);
        if (s.Y > 0) _batch.Draw(_pixel, new Rectangle(s.X, 0, s.Width, s.Y), colour);
        int bottom = s.Y + s.Height;
        if (bottom < height) _batch.Draw(_pixel, new Rectangle(s.X, bottom, s.Width, height - bottom), colour);
        _batch.End();
    }

    private void DrawFill(Color colour)
    {
        var vp = _batch.GraphicsDevice.Viewport;
        var k = _stretch ?? Vector2.One;
        _batch.Draw(_pixel, new Rectangle(0, 0, (int)MathF.Ceiling(vp.Width / k.X), (int)MathF.Ceiling(vp.Height / k.Y)), colour);
    }

    private Vector2 ToTarget(Vec2 v) => new(_offset.X + v.X * _scale, _offset.Y + v.Y * _scale);

    /// <summary>
    /// Draws a backdrop candidate without blending when its picture has no see-through pixel and
    /// covers the whole viewport; false (nothing drawn) otherwise.
    /// </summary>
    private bool DrawBackdrop(in DrawItem d)
    {
        int w = RasterSide(d.Size.X * _scale, d.Scale.X), h = RasterSide(d.Size.Y * _scale, d.Scale.Y);
        var texture = _art.Art(d.Name!, w, h).Texture;
        if (!ArtCache.IsOpaque(texture)) return false;
        var (at, drawn) = Place(texture.Width, texture.Height, d.Centre, d.Size * d.Scale);
        var vp = _batch.GraphicsDevice.Viewport;
        var k = _stretch ?? Vector2.One;
        if (at.X - drawn.X / 2 > 0 || at.Y - drawn.Y / 2 > 0 || at.X + drawn.X / 2 < vp.Width / k.X || at.Y + drawn.Y / 2 < vp.Height / k.Y) return false;
        _batch.Draw(texture, at, null, d.Colour, 0, new Vector2(texture.Width / 2f, texture.Height / 2f),
            new Vector2(drawn.X / texture.Width, drawn.Y / texture.Height), SpriteEffects.None, 0);
        return true;
    }

    /// <summary>A scroll strip's rectangle in the target's own pixels, not the viewport's, as the scissor wants it.</summary>
    private Rectangle ClipRect(Vec2 from, Vec2 to)
    {
        var a = ToTarget(from);
        var b = ToTarget(to);
        var vp = _viewport;
        var k = _stretch ?? Vector2.One;
        a = new Vector2(vp.X + a.X * k.X, vp.Y + a.Y * k.Y);
        b = new Vector2(vp.X + b.X * k.X, vp.Y + b.Y * k.Y);
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        var r = new Rectangle(x0, y0, Math.Max(0, (int)MathF.Round(b.X) - x0), Math.Max(0, (int)MathF.Round(b.Y) - y0));
        return Rectangle.Intersect(r, vp);
    }

    /// <summary>
    /// The pixel size a picture is rasterised at: its size on the target at scale 1, and for a
    /// scaled object the next half-octave up, so an animated scale reuses a few rasters instead
    /// of making one a frame. A small overshoot (up to 1.25) draws from the scale-1 raster.
    /// </summary>
    public static int RasterSide(float sizeAtScaleOne, float scale)
    {
        float s = MathF.Abs(scale);
        float step = s <= 1.25f ? 1 : MathF.Pow(2, MathF.Ceiling(MathF.Log2(s) * 2) / 2);
        return Math.Max(1, (int)MathF.Round(sizeAtScaleOne * step));
    }

    private void DrawSprite(string name, Vec2 centre, Vec2 size, Vec2 scale, Color tint, float rotation)
    {
        int w = RasterSide(size.X * _scale, scale.X), h = RasterSide(size.Y * _scale, scale.Y);
        Put(_art.Art(name, w, h), centre, size * scale, tint, rotation);
    }

    private void DrawShape(ShapeKind kind, Vec2 centre, Vec2 size, Vec2 scale, float corner, float outline,
        Color fill, Color outlineColour, float rotation)
    {
        int w = RasterSide(size.X * _scale, scale.X), h = RasterSide(size.Y * _scale, scale.Y);
        float toPixels = w / MathF.Max(1, size.X);
        float cornerPx = corner * toPixels, outlinePx = outline * toPixels;
        bool ring = outline > 0 && outlineColour.A > 0;
        if (!ring) outlinePx = 0;
        Put(_art.Shape(kind, w, h, cornerPx, outlinePx, false), centre, size * scale, fill, rotation);
        if (ring) Put(_art.Shape(kind, w, h, cornerPx, outlinePx, true), centre, size * scale, outlineColour, rotation);
    }

    /// <summary>A picture centred on a virtual point, covering a virtual size (negative flips).</summary>
    private void Put(Piece piece, Vec2 centre, Vec2 size, Color colour, float rotation)
    {
        var texture = piece.Texture;
        var source = piece.Source;
        if (colour.A == 0) return;
        float w = MathF.Abs(size.X) * _scale, h = MathF.Abs(size.Y) * _scale;
        if (w < 0.5f || h < 0.5f) return;
        var effects = SpriteEffects.None;
        if (size.X < 0) effects |= SpriteEffects.FlipHorizontally;
        if (size.Y < 0) effects |= SpriteEffects.FlipVertically;
        var (at, drawn) = rotation == 0 ? Place(source.Width, source.Height, centre, size) : (ToTarget(centre), new Vector2(w, h));
        _batch.Draw(texture, at, source, colour, rotation, new Vector2(source.Width / 2f, source.Height / 2f),
            new Vector2(drawn.X / source.Width, drawn.Y / source.Height), effects, 0);
    }

    /// <summary>
    /// Where an unturned texture's centre goes on the target and the size it covers there.
    /// Drawn pixel for pixel, a picture is placed on whole pixels so it stays crisp.
    /// </summary>
    private (Vector2 At, Vector2 Size) Place(int texWidth, int texHeight, Vec2 centre, Vec2 size)
    {
        var at = ToTarget(centre);
        float w = MathF.Abs(size.X) * _scale, h = MathF.Abs(size.Y) * _scale;
        if (MathF.Abs(w - texWidth) < 0.5f && MathF.Abs(h - texHeight) < 0.5f)
        {
            at = new Vector2(MathF.Round(at.X - texWidth / 2f) + texWidth / 2f, MathF.Round(at.Y - texHeight / 2f) + texHeight / 2f);
            w = texWidth;
            h = texHeight;
        }
        return (at, new Vector2(w, h));
    }

    /// <summary>Text in virtual units: size and box in virtual pixels, drawn at the target's scale.</summary>
    private void DrawText(object key, string text, float fontSize, float boxWidth, bool wrap, TextAlign align,
        Vec2 centre, Vec2 scale, float rotation, Color colour, bool caret = false)
    {
        if (colour.A == 0) return;
        int px = TextRenderer.PixelSize(fontSize * _scale);
        // The glyphs are made at the rounded pixel size; the rest of the way is a draw scale.
        float fit = fontSize * _scale / px;
        var drawScale = new Vector2(MathF.Abs(scale.X) * fit, MathF.Abs(scale.Y) * fit);
        _text.Draw(_batch, key, text, px, boxWidth * _scale / fit, wrap, align, ToTarget(centre), drawScale, rotation, colour,
            caret ? _pixel : null);
    }

    private const float NoticeSize = 44, NoticeWidth = 900;
    private static readonly Vec2 NoticeCentre = new(Letterbox.VirtualWidth / 2, 1690);

    private void DrawNotice(string text, float fade)
    {
        const float size = NoticeSize, width = NoticeWidth;
        int px = TextRenderer.PixelSize(size * _scale);
        // Measured at the wrap width it is drawn at: two widths for one key would lay the text out afresh twice a frame.
        float fit = size * _scale / px;
        float textHeight = _text.Height(NoticeKey, text, px, width * _scale / fit) / MathF.Max(0.01f, _scale);
        var centre = NoticeCentre;
        var box = new Vec2(width + 60, textHeight + 56);
        DrawShape(ShapeKind.Round, centre, box, Vec2.One, 36, 0, Premultiplied(NoticeBack.WithAlpha(NoticeBack.A * fade)), default, 0);
        DrawText(NoticeKey, text, size, width, true, TextAlign.Center, centre, Vec2.One, 0, Premultiplied(Rgba.White.WithAlpha(fade)));
    }
}
