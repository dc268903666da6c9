namespace Trickbox.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn centred on its object, wrapped to the object's width when it has one.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 56;
    public Rgba Color { get; set; } = new(0.23f, 0.18f, 0.29f, 1);
    public TextAlign Align { get; set; } = TextAlign.Center;
}

public enum ShapeKind { None, Rect, Round, Circle }

/// <summary>
/// A picture: an SVG from content/art, or a plain shape, drawn at the object's size and scale and
/// tinted by Color. An alpha above 1 draws opaque.
/// </summary>
public sealed class ImageView : Component
{
    public string? Sprite { get; set; }
    public ShapeKind Shape { get; set; }
    public float Corner { get; set; } = 32;
    private Rgba _color = Rgba.White;

    public Rgba Color
    {
        get => _color;
        set
        {
            _color = value;
            ColorWrites++;
        }
    }

    /// <summary>How often the colour was set since the object was made; tests read it.</summary>
    public int ColorWrites { get; private set; }

    public Rgba Outline { get; set; } = new(0, 0, 0, 0);
    public float OutlineWidth { get; set; }

    public void SetColor(float r, float g, float b, float a) => Color = new Rgba(r, g, b, a);
}
