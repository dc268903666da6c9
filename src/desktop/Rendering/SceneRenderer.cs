using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Input;
using Trickbox.Platform;
using Vec2 = System.Numerics.Vector2;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Draws what the scene graph holds, back to front, in virtual pixels mapped onto a target by a
/// scale and an offset: the whole render target for the game, the window's letterbox for the
/// host's own overlay. Pictures are rasterised at the size they cover on the target, so they
/// stay sharp at every window size.
/// </summary>
internal sealed class SceneRenderer
{
    /// <summary>How much smaller a button draws while a finger holds it.</summary>
    public const float PressedScale = 0.94f;
    private const float MarkDiameter = 70;

    private static readonly Rgba MarkRing = new(0.23f, 0.18f, 0.29f, 1);
    private static readonly Rgba NoticeBack = new(0.23f, 0.18f, 0.29f, 0.92f);

    private readonly SpriteBatch _batch;
    private readonly ArtCache _art;
    private readonly TextRenderer _text;
    private readonly object _noticeKey = new();
    private float _scale = 1;
    private Vector2 _offset;
    private Vector2? _stretch;
    private Matrix _transform = Matrix.Identity;
    private readonly Texture2D _pixel;
    private readonly Func<SceneObject, InputState, Rectangle?> _clipOf;
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public SceneRenderer(GraphicsDevice device, ArtCache art, TextRenderer text)
    {
        _batch = new SpriteBatch(device);
        _clipOf = ClipOf;
        _pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _pixel.SetData(new[] { Color.White });
        _art = art;
        _text = text;
    }

    public SpriteBatch Batch => _batch;

    /// <summary>Starts the batch the way scenes are drawn; pass a clip to draw only inside it.</summary>
    public void BeginScene(Rectangle? clip = null)
    {
        if (clip is { } r) _batch.GraphicsDevice.ScissorRectangle = r;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip == null ? RasterizerState.CullNone : Clipped, null, _transform);
    }
    public ArtCache Art => _art;
    public TextRenderer Text => _text;

    /// <summary>Target pixels per virtual pixel, and where virtual (0, 0) lands on the target.</summary>
    /// <remarks>
    /// With <paramref name="stretch"/>, everything drawn is stretched by that much more on its way
    /// to the target (a scale matrix), without being rasterised at the new size.
    /// </remarks>
    public void SetView(float scale, Vector2 offset, Vector2? stretch = null)
    {
        _scale = scale;
        _offset = offset;
        _stretch = stretch;
        _transform = stretch is { } k ? Matrix.CreateScale(k.X, k.Y, 1) : Matrix.Identity;
    }

    /// <summary>The bars beside the letterbox, opaque, in the viewport of the whole window; nothing when there are none.</summary>
    public void DrawBars(Letterbox box, Color colour)
    {
        if (box.Width == box.WindowWidth && box.Height == box.WindowHeight) return;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (box.X > 0) _batch.Draw(_pixel, new Rectangle(0, 0, box.X, box.WindowHeight), colour);
        int right = box.X + box.Width;
        if (right < box.WindowWidth) _batch.Draw(_pixel, new Rectangle(right, 0, box.WindowWidth - right, box.WindowHeight), colour);
        if (box.Y > 0) _batch.Draw(_pixel, new Rectangle(box.X, 0, box.Width, box.Y), colour);
        int bottom = box.Y + box.Height;
        if (bottom < box.WindowHeight) _batch.Draw(_pixel, new Rectangle(box.X, bottom, box.Width, box.WindowHeight - bottom), colour);
        _batch.End();
    }

    public Vector2 ToTarget(Vec2 v) => new(_offset.X + v.X * _scale, _offset.Y + v.Y * _scale);

    public static Color Premultiplied(Rgba c, float alpha = 1)
    {
        float a = c.VisibleAlpha * Math.Clamp(alpha, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// The whole screen into the current viewport, which it covers: the scene's backdrop (or,
    /// with none, its background colour), its objects, the newest notice and the fingers the
    /// game feels. What lies on a scroll strip is drawn only inside the strip (the batch
    /// restarts with a scissor while it draws such objects).
    /// </summary>
    public void DrawScene(Engine engine, List<FingerMark>? marks, Rgba background)
    {
        var list = engine.World.DrawList();
        int first = FirstDrawn(list);
        // Nothing is cleared: the backdrop, opaque, covers all; without one the background colour does.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None,
            RasterizerState.CullNone, null, _transform);
        if (first < list.Count && DrawBackdrop(list[first], engine)) first++;
        else
        {
            var vp = _batch.GraphicsDevice.Viewport;
            var fill = new Color(Math.Clamp(background.R, 0, 1), Math.Clamp(background.G, 0, 1), Math.Clamp(background.B, 0, 1), 1f);
            var k = _stretch ?? Vector2.One;
            _batch.Draw(_pixel, new Rectangle(0, 0, (int)MathF.Ceiling(vp.Width / k.X), (int)MathF.Ceiling(vp.Height / k.Y)), fill);
        }
        _batch.End();
        BeginScene();
        Rectangle? clip = null;
        for (int i = first; i < list.Count; i++)
        {
            var o = list[i];
            var want = ClipOf(o, engine.Input);
            if (want != clip)
            {
                _batch.End();
                BeginScene(want);
                clip = want;
            }
            DrawObject(o, engine.Time.SinceStart);
        }
        if (clip != null)
        {
            _batch.End();
            BeginScene();
        }
        DrawNotice(engine.Notices);
        if (marks != null)
            foreach (var m in marks) DrawMark(m);
        _batch.End();
    }

    private static int FirstDrawn(IReadOnlyList<SceneObject> list)
    {
        int i = 0;
        while (i < list.Count && list[i].Get<ImageView>() == null && list[i].Get<TextLabel>() == null) i++;
        return i;
    }

    /// <summary>
    /// Draws the bottom object without blending when it is a picture with no see-through pixel
    /// that covers the whole viewport, untinted in alpha, unturned and unclipped; false (nothing
    /// drawn) otherwise.
    /// </summary>
    private bool DrawBackdrop(SceneObject o, Engine engine)
    {
        var image = o.Get<ImageView>();
        if (image == null || o.Get<TextLabel>() != null || image.Shape != ShapeKind.None || string.IsNullOrEmpty(image.Sprite)) return false;
        if (o.Rotation != 0 || o.Size.X <= 0 || o.Size.Y <= 0 || ClipOf(o, engine.Input) != null) return false;
        for (var b = o; b != null; b = b.Parent)
            if (b.Get<Button>() is { Pressed: true }) return false;
        var tint = Premultiplied(image.Color);
        if (tint.A != 255) return false;
        var scale = o.WorldScale;
        if (scale.X <= 0 || scale.Y <= 0) return false;
        int w = RasterSide(o.Size.X * _scale, scale.X), h = RasterSide(o.Size.Y * _scale, scale.Y);
        var texture = _art.Art(image.Sprite, w, h).Texture;
        if (!ArtCache.IsOpaque(texture)) return false;
        var p = o.Position;
        var size = o.Size * scale;
        var (at, drawn) = Place(texture.Width, texture.Height, new Vec2(p.X, p.Y), size);
        var vp = _batch.GraphicsDevice.Viewport;
        var k = _stretch ?? Vector2.One;
        if (at.X - drawn.X / 2 > 0 || at.Y - drawn.Y / 2 > 0 || at.X + drawn.X / 2 < vp.Width / k.X || at.Y + drawn.Y / 2 < vp.Height / k.Y) return false;
        _batch.Draw(texture, at, null, tint, 0, new Vector2(texture.Width / 2f, texture.Height / 2f),
            new Vector2(drawn.X / texture.Width, drawn.Y / texture.Height), SpriteEffects.None, 0);
        return true;
    }

    /// <summary>
    /// Writes down everything <see cref="DrawScene"/> would draw from, so the host can tell a
    /// frame that would look the same as the one on screen.
    /// </summary>
    public void Sign(FrameSignature sig, Engine engine, List<FingerMark>? marks) => sig.Write(engine, marks, _clipOf);

    /// <summary>
    /// The target rectangle of the nearest scroll strip that holds this object, if any; none
    /// while a finger carries the object (or what it lies on) off the strip.
    /// </summary>
    private Rectangle? ClipOf(SceneObject o, InputState input)
    {
        if (input.IsCarried(o)) return null;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (input.IsCarried(p)) return null;
            if (p.Get<ScrollView>() == null) continue;
            var s = p.WorldScale;
            var c = p.Position;
            float hw = MathF.Abs(p.Size.X * s.X) / 2, hh = MathF.Abs(p.Size.Y * s.Y) / 2;
            var a = ToTarget(new Vec2(c.X - hw, c.Y - hh));
            var b = ToTarget(new Vec2(c.X + hw, c.Y + hh));
            // The scissor is in the target's own pixels, not the viewport's.
            var vp = _batch.GraphicsDevice.Viewport;
            var k = _stretch ?? Vector2.One;
            a = new Vector2(vp.X + a.X * k.X, vp.Y + a.Y * k.Y);
            b = new Vector2(vp.X + b.X * k.X, vp.Y + b.Y * k.Y);
            int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
            var r = new Rectangle(x0, y0, Math.Max(0, (int)MathF.Round(b.X) - x0), Math.Max(0, (int)MathF.Round(b.Y) - y0));
            return Rectangle.Intersect(r, vp.Bounds);
        }
        return null;
    }

    private void DrawObject(SceneObject o, double time)
    {
        var image = o.Get<ImageView>();
        var label = o.Get<TextLabel>();
        if (image == null && label == null) return;

        var p = o.Position;
        var centre = new Vec2(p.X, p.Y);
        var scale = o.WorldScale;
        // A held button and everything on it shrink a little towards the button's centre.
        for (var b = o; b != null; b = b.Parent)
        {
            if (b.Get<Button>() is not { Pressed: true }) continue;
            var bp = b.Position;
            var pivot = new Vec2(bp.X, bp.Y);
            centre = pivot + (centre - pivot) * PressedScale;
            scale *= PressedScale;
            break;
        }

        if (image != null && o.Size.X > 0 && o.Size.Y > 0)
        {
            if (image.Shape != ShapeKind.None)
                DrawShape(image.Shape, centre, o.Size, scale, image.Corner, image.OutlineWidth, image.Color, image.Outline, o.Rotation);
            if (!string.IsNullOrEmpty(image.Sprite))
                DrawSprite(image.Sprite, centre, o.Size, scale, image.Color, o.Rotation);
        }
        if (label != null)
        {
            // A focused field's caret blinks after its text, twice a second.
            bool focused = o.Get<TextField>() is { Focused: true };
            if (label.Text.Length > 0 || focused)
                DrawLabel(label, label.Text, centre, o.Size.X, scale, o.Rotation, focused && time % 1.0 < 0.6);
        }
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

    public void DrawSprite(string name, Vec2 centre, Vec2 size, Vec2 scale, Rgba tint, float rotation)
    {
        int w = RasterSide(size.X * _scale, scale.X), h = RasterSide(size.Y * _scale, scale.Y);
        Put(_art.Art(name, w, h), centre, size * scale, Premultiplied(tint), rotation);
    }

    /// <summary>A shape with its fill and outline colours; a fading fill fades its outline with it.</summary>
    public void DrawShape(ShapeKind kind, Vec2 centre, Vec2 size, Vec2 scale, float corner, float outline,
        Rgba fill, Rgba outlineColour, float rotation) =>
        DrawShape(kind, centre, size, scale, corner, outlineColour.A > 0 ? outline : 0,
            Premultiplied(fill), Premultiplied(outlineColour, fill.VisibleAlpha), rotation);

    public void DrawShape(ShapeKind kind, Vec2 centre, Vec2 size, Vec2 scale, float corner, float outline,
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

    /// <summary>A texture centred on a virtual point, covering a virtual size (negative flips).</summary>
    private void Put(Texture2D texture, Vec2 centre, Vec2 size, Color colour, float rotation) =>
        Put(new Piece(texture, texture.Bounds), centre, size, colour, rotation);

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

    public void DrawLabel(TextLabel label, string text, Vec2 centre, float boxWidth, Vec2 scale, float rotation, bool caret) =>
        DrawText(label, text, label.FontSize, boxWidth, boxWidth > 0, label.Align, centre, scale, rotation, label.Color, caret);

    /// <summary>Text in virtual units: size and box in virtual pixels, drawn at the target's scale.</summary>
    public void DrawText(object key, string text, float fontSize, float boxWidth, bool wrap, TextAlign align,
        Vec2 centre, Vec2 scale, float rotation, Rgba colour, bool caret = false)
    {
        var c = Premultiplied(colour);
        if (c.A == 0) return;
        int px = TextRenderer.PixelSize(fontSize * _scale);
        // The glyphs are made at the rounded pixel size; the rest of the way is a draw scale.
        float fit = fontSize * _scale / px;
        var drawScale = new Vector2(MathF.Abs(scale.X) * fit, MathF.Abs(scale.Y) * fit);
        _text.Draw(_batch, key, text, px, boxWidth * _scale / fit, wrap, align, ToTarget(centre), drawScale, rotation, c,
            caret ? _pixel : null);
    }

    private void DrawNotice(Notices notices)
    {
        if (notices.Text is not { } text) return;
        float fade = Math.Clamp(notices.Remaining / 0.3f, 0, 1);
        const float size = 44, width = 900;
        int px = TextRenderer.PixelSize(size * _scale);
        // Measured at the wrap width it is drawn at: two widths for one key would lay the text out afresh twice a frame.
        float fit = size * _scale / px;
        float textHeight = _text.Height(_noticeKey, text, px, width * _scale / fit) / MathF.Max(0.01f, _scale);
        var centre = new Vec2(Letterbox.VirtualWidth / 2, 1690);
        var box = new Vec2(width + 60, textHeight + 56);
        DrawShape(ShapeKind.Round, centre, box, Vec2.One, 36, 0, NoticeBack.WithAlpha(NoticeBack.A * fade), default, 0);
        DrawText(_noticeKey, text, size, width, true, TextAlign.Center, centre, Vec2.One, 0, Rgba.White.WithAlpha(fade));
    }

    private void DrawMark(FingerMark m)
    {
        // The pinned finger stays put on its own, so it is drawn stronger to be found again.
        bool pinned = m.Kind == FingerMarkKind.Pinned;
        var size = new Vec2(MarkDiameter, MarkDiameter);
        DrawShape(ShapeKind.Circle, m.Position, size, Vec2.One, 0, pinned ? 8 : 5,
            Premultiplied(Rgba.White, pinned ? 0.6f : 0.35f), Premultiplied(MarkRing, pinned ? 0.9f : 0.55f), 0);
    }
}
