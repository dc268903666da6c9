using FontStashSharp;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The engine measures text without a window, from the font file; the window draws it with
/// FontStashSharp. A field's limit is only as good as the two agreeing.
/// </summary>
public sealed class FontWidthTests
{
    [Fact]
    public void The_engine_measures_text_as_wide_as_the_window_draws_it()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content", "fonts", "Quicksand-Bold.ttf");
        var metrics = FontMetrics.Load(path, null);
        Assert.NotNull(metrics);
        using var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(path));
        // Down to the pixel size a 60-size label has in a window a quarter of the screen's size.
        foreach (var size in new[] { 14, 15, 20, 30, 60, 120 })
        {
            var font = fonts.GetFont(size);
            foreach (var text in new[] { "WWWWWWWW", "iiiiiiii", "the pythagorean theorem", "Zoë's café, naïve", "Here?" })
            {
                float drawn = font.MeasureString(text).X;
                float counted = TextField.Ems(metrics, text) * size;
                // Never narrower than drawn (the text would run out), and wider by no more than the
                // slack and a pixel a character (room lost).
                float most = drawn + text.Length * (TextField.PixelSlack * size + 1);
                Assert.True(drawn <= counted && counted <= most,
                    $"\"{text}\" at {size}: drawn {drawn}, counted {counted}");
            }
        }
    }
}
