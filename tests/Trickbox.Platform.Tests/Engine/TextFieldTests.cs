using System.Numerics;
using Trickbox.Platform.Content;

namespace Trickbox.Platform.Tests;

/// <summary>Typing into a field: focus at the start, enter, the on-screen keys, and the field's width as the limit.</summary>
public class TextFieldTests
{
    // An answer field as the typed-answer riddles have it: its own label, enter bound to the answer.
    private const string Answer = """
    { "include": [ "keyboard" ],
      "objects": [
        { "name": "judge", "components": [ { "class": "probe" } ] },
        { "name": "answer", "pos": [540, 600], "size": [WIDTH, 120], "text": { "value": "", "size": 60 },
          "field": { "focus": true, "enter": "probe.ping" } } ] }
    """;

    private static Stage Open(int width, bool withFont)
    {
        var stage = new Stage(("A", Answer.Replace("WIDTH", width.ToString())));
        stage.UseShipped(new[] { "keyboard" }, new[] { "icon_back", "icon_check" });
        if (withFont)
        {
            Directory.CreateDirectory(Path.Combine(stage.Root, "fonts"));
            File.Copy(Path.Combine(ContentLibrary.FindRoot(), "fonts", "Quicksand-Bold.ttf"), Path.Combine(stage.Root, "fonts", "Quicksand-Bold.ttf"));
        }
        Assert.Empty(stage.Errors("A"));
        return stage;
    }

    [Fact]
    public void A_field_focused_by_its_scene_takes_keys_from_the_first_frame_and_enter_answers_from_either_keyboard()
    {
        using var stage = Open(900, withFont: true);
        var e = stage.Engine("A");
        foreach (var c in "Thé\b\u00e9o\r") stage.Fingers.Type(c);
        e.Frames();
        var label = e.Get<TextLabel>("answer");
        Assert.Equal("Théo", label.Text);
        Assert.Equal(new[] { "ping judge" }, probe.Calls);
        // Enter keeps the field's focus, so a wrong answer can be mended at once.
        Assert.True(e.Get<TextField>("answer").Focused);
        foreach (var k in new[] { "keySpace", "keyR", "keyEnter" }) stage.Tap(e, k);
        Assert.Equal("Théo r", label.Text);
        Assert.Equal(2, probe.Calls.Count);
    }

    [Fact]
    public void A_paste_types_its_lines_as_one_and_never_answers()
    {
        using var stage = Open(900, withFont: true);
        var e = stage.Engine("A").Frames();
        e.Get<TextField>("answer").Paste("the pythagorean\r\ntheorem\u0007");
        Assert.Equal("the pythagorean theorem", e.Get<TextLabel>("answer").Text);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void Backspace_takes_a_whole_character_and_one_the_font_cannot_draw_is_refused()
    {
        using var stage = Open(900, withFont: true);
        var e = stage.Engine("A").Frames();
        var field = e.Get<TextField>("answer");
        field.Type("a\U0001F600");        // a face the font has no picture for
        field.Type("ß字");
        Assert.Equal("aß", field.Text);
        field.Label!.Text = "a\U0001F600";  // put there by other means, it still goes in one press
        field.Type('\b');
        Assert.Equal("a", field.Text);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'e', (byte)'a', (byte)'d' })]
    [MemberData(nameof(FontWithAMapPastItsEnd))]
    public void A_font_that_cannot_be_read_is_said_once_and_fields_count_characters_instead(byte[] font)
    {
        using var stage = Open(600, withFont: false);
        Directory.CreateDirectory(Path.Combine(stage.Root, "fonts"));
        File.WriteAllBytes(Path.Combine(stage.Root, "fonts", "Quicksand-Bold.ttf"), font);
        var log = new StringWriter();
        var e = new Engine(stage.Content, stage.Registry, PrefStore.InMemory(), new GameLog(log), new RecordingAppServices(), new Settings(), stage.Fingers);
        Assert.True(e.Start("A"));
        e.Frames();
        e.Get<TextField>("answer").Type(new string('x', 20));
        Assert.Null(e.Font);
        Assert.Equal(9, e.Get<TextLabel>("answer").Text.Length);
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("Quicksand-Bold.ttf could not be measured"));
    }

    // The shipped font with its character map claiming far more segments than the file holds:
    // its tables all read, but looking up a letter would run off the end of the file.
    public static TheoryData<byte[]> FontWithAMapPastItsEnd()
    {
        var font = File.ReadAllBytes(Path.Combine(ContentLibrary.FindRoot(), "fonts", "Quicksand-Bold.ttf"));
        int U16(int at) => font[at] << 8 | font[at + 1];
        int U32(int at) => U16(at) << 16 | U16(at + 2);
        for (int i = 0; i < U16(4); i++)
        {
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) != "cmap") continue;
            int cmap = U32(rec + 8);
            int map = cmap + U32(cmap + 4 + 4);
            Assert.Equal(4, U16(map));
            font[map + 6] = 0xFF;
            font[map + 7] = 0xFE;
        }
        return new TheoryData<byte[]> { font };
    }

    // The text stops where it would run out of the field: measured with the font's widths, or
    // counted at one em a character when the font cannot be read.
    [Theory]
    [InlineData(400, true, 'W')]
    [InlineData(400, true, 'i')]
    [InlineData(600, false, 'i')]
    public void Typing_stops_where_the_next_character_would_run_out_of_the_field(int width, bool withFont, char letter)
    {
        using var stage = Open(width, withFont);
        var e = stage.Engine("A").Frames();
        var field = e.Get<TextField>("answer");
        field.Type(new string(letter, 80));
        int n = field.Text.Length;
        Assert.InRange(n, 1, 79);
        float room = width - 60 * (TextField.CaretRoom + 2 * TextField.Padding);
        var font = e.Font;
        Assert.Equal(withFont, font != null);
        float Width(int count) => TextField.Ems(font, new string(letter, count)) * 60;
        Assert.True(Width(n) <= room && Width(n + 1) > room, $"{n} of '{letter}' in {width}");
        if (!withFont) Assert.Equal(9, n);
        // Backspace makes room again.
        field.Type("\b" + letter + letter);
        Assert.Equal(n, field.Text.Length);
    }
}
