using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Platform;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Text in the game's one font, rasterised by FontStashSharp at the size it appears on screen.
/// A label's lines are laid out once and kept until its text, size, width or alignment change,
/// so a steady frame measures nothing.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly record struct Line(int Start, int Length, float Width);

    private sealed class Layout
    {
        public string Text = "";
        public int SizePx;
        public float WrapPx;
        public readonly List<Line> Lines = new();
        public float LineHeight;
    }

    private readonly FontSystem? _fonts;
    private readonly Dictionary<object, Layout> _layouts = new(ReferenceEqualityComparer.Instance);

    /// <param name="shared">
    /// A texture to put the glyphs in, beside the shapes already in its <c>Used</c> part (from
    /// its top left corner), so that text and shapes batch together; none: a texture of the
    /// text's own. Glyphs that do not fit there go to textures of their own.
    /// </param>
    public TextRenderer(string fontPath, GameLog log, (Texture2D Texture, Rectangle Used)? shared = null)
    {
        try
        {
            // Premultiplied glyphs, as every other texture here.
            var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 };
            if (shared is { } page)
            {
                settings.ExistingTexture = page.Texture;
                settings.ExistingTextureUsedSpace = page.Used;
                settings.TextureWidth = page.Texture.Width;
                settings.TextureHeight = page.Texture.Height;
            }
            _fonts = new FontSystem(settings);
            _fonts.AddFont(File.ReadAllBytes(fontPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.Error($"the font {fontPath} could not be read ({e.Message}); text is not drawn");
            _fonts?.Dispose();
            _fonts = null;
        }
    }

    /// <summary>Drops the layouts of labels that are gone (call when a scene ends).</summary>
    public void Forget() => _layouts.Clear();

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 2, 600);

    /// <summary>
    /// The lines of a text at a pixel size, wrapped to a width in pixels (0: only at '\n').
    /// <paramref name="key"/> is whatever owns the text (its label), for keeping the layout.
    /// </summary>
    private Layout? LayOut(object key, string text, int sizePx, float wrapPx)
    {
        if (_fonts == null) return null;
        if (_layouts.TryGetValue(key, out var known) && known.Text == text && known.SizePx == sizePx && known.WrapPx == wrapPx)
            return known;
        var layout = known ?? new Layout();
        _layouts[key] = layout;
        layout.Text = text;
        layout.SizePx = sizePx;
        layout.WrapPx = wrapPx;
        layout.Lines.Clear();
        var font = _fonts.GetFont(sizePx);
        layout.LineHeight = font.LineHeight;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            Wrap(font, text, start, end, wrapPx, layout.Lines);
            start = end + 1;
        }
        return layout;
    }

    /// <summary>Greedy word wrap of text[start..end) into lines no wider than the width.</summary>
    private static void Wrap(DynamicSpriteFont font, string text, int start, int end, float wrapPx, List<Line> lines)
    {
        if (wrapPx <= 0 || start == end)
        {
            lines.Add(new Line(start, end - start, Measure(font, text, start, end)));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            float width = 0;
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = text.IndexOf(' ', scan, end - scan);
                if (wordEnd < 0) wordEnd = end;
                float w = Measure(font, text, lineStart, wordEnd);
                // A word wider than the line on its own still gets a line of its own.
                if (w > wrapPx && lineEnd > lineStart) break;
                lineEnd = wordEnd;
                width = w;
                scan = wordEnd + 1;
            }
            lines.Add(new Line(lineStart, lineEnd - lineStart, width));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static float Measure(DynamicSpriteFont font, string text, int start, int end) =>
        end <= start ? 0 : font.MeasureString(text.Substring(start, end - start)).X;

    /// <summary>The laid-out height of a text in pixels, for boxes drawn behind it.</summary>
    public float Height(object key, string text, int sizePx, float wrapPx)
    {
        var layout = LayOut(key, text, sizePx, wrapPx);
        return layout == null ? 0 : layout.Lines.Count * layout.LineHeight;
    }

    /// <summary>
    /// The box the lines of a text fill, in pixels from the point it is drawn centred on, before
    /// its scale and turn: laid out as <see cref="Draw"/> lays it out (and kept for it). Glyphs
    /// may reach a little past it (their bearings, a caret): the caller leaves a margin.
    /// </summary>
    public bool Extent(object key, string text, int sizePx, float boxPx, bool wrap, TextAlign align,
        out float left, out float top, out float right, out float bottom)
    {
        left = top = right = bottom = 0;
        var layout = LayOut(key, text, sizePx, wrap ? boxPx : 0);
        if (layout == null) return false;
        int n = layout.Lines.Count;
        top = -n * layout.LineHeight / 2;
        bottom = -top;
        left = float.MaxValue;
        right = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float width = layout.Lines[i].Width, x = LineX(width, boxPx, align);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        // An empty field still has its caret where a first line would start.
        left = MathF.Min(left, LineX(0, boxPx, align));
        right = MathF.Max(right, left);
        return true;
    }

    /// <summary>
    /// Draws a text centred on <paramref name="centre"/> (pixels), its lines aligned within a box
    /// <paramref name="boxPx"/> wide, then scaled and turned about the centre. With a caret, a bar
    /// is drawn after the last character.
    /// </summary>
    public void Draw(SpriteBatch batch, object key, string text, int sizePx, float boxPx, bool wrap, TextAlign align,
        Vector2 centre, Vector2 scale, float rotation, Color colour, Texture2D? caret)
    {
        var layout = LayOut(key, text, sizePx, wrap ? boxPx : 0);
        if (layout == null) return;
        var font = _fonts!.GetFont(sizePx);
        int n = layout.Lines.Count;
        float top = -n * layout.LineHeight / 2;
        float endX = LineX(0, boxPx, align), endY = top;
        for (int i = 0; i < n; i++)
        {
            var line = layout.Lines[i];
            float x = LineX(line.Width, boxPx, align);
            float y = top + i * layout.LineHeight;
            if (line.Length > 0)
                font.DrawText(batch, new StringSegment(text, line.Start, line.Length), centre, colour, rotation, new Vector2(-x, -y), scale);
            endX = x + line.Width;
            endY = y;
        }
        if (caret != null)
        {
            float h = layout.LineHeight * 0.8f;
            var at = centre + new Vector2((endX + sizePx * 0.06f) * scale.X, (endY + layout.LineHeight * 0.1f) * scale.Y);
            batch.Draw(caret, new Rectangle((int)at.X, (int)at.Y, Math.Max(2, (int)(sizePx * 0.07f * scale.X)), (int)(h * scale.Y)), colour);
        }
    }

    private static float LineX(float width, float boxPx, TextAlign align) => align switch
    {
        TextAlign.Left when boxPx > 0 => -boxPx / 2,
        TextAlign.Right when boxPx > 0 => boxPx / 2 - width,
        _ => -width / 2,
    };

    public void Dispose() => _fonts?.Dispose();
}
