using System.Numerics;
using FontStashSharp;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// Every label of every scene, measured with the game's font the way the window lays it out
/// (wrapped at its box's width, a line per '\n'), fits its box: no word runs out at the side and
/// no last line hangs below. Labels are measured as the scene shows them after its start, and
/// in every level also with the solution panel and the hint box open, whose texts are the longest.
/// </summary>
public sealed class TextFitTests
{
    // Glyph edges and rounding: a label may overhang its box by this much before it shows.
    private const float Slack = 4;

    [Fact]
    public void Every_label_of_every_scene_fits_its_box()
    {
        var content = new ContentLibrary(ContentLibrary.FindRoot());
        using var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(content.FontFile));
        var problems = new SortedSet<string>(StringComparer.Ordinal);

        foreach (var scene in content.SceneNames())
        {
            var (engine, fingers) = Open(content, scene);
            Step(engine, 90);
            Measure(engine, fonts, scene, problems);
            if (scene.StartsWith("Level ", StringComparison.Ordinal) && scene != "Level 30")
            {
                Tap(engine, fingers, "solutionButton");
                Tap(engine, fingers, "askYes");
                Step(engine, 60);
                Measure(engine, fonts, scene + ", solution open", problems);

                (engine, fingers) = Open(content, scene, hints: 1);
                Step(engine, 30);
                Tap(engine, fingers, "hintButton");
                Step(engine, 60);
                Measure(engine, fonts, scene + ", hint open", problems);
            }
        }
        Assert.True(problems.Count == 0, "text runs out of its box:\n" + string.Join('\n', problems));
    }

    private static (Engine, FingerTracker) Open(ContentLibrary content, string scene, int hints = 0)
    {
        var fingers = new FingerTracker();
        var store = PrefStore.InMemory();
        if (hints > 0) store.SetInt("hints", hints);
        var engine = GameSetup.CreateEngine(content, store, new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), fingers);
        Assert.True(engine.Start(scene), $"{scene} did not open");
        return (engine, fingers);
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    private static void Tap(Engine engine, FingerTracker fingers, string name)
    {
        var o = engine.World.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"no {name} in {engine.Loader.Active}");
        var p = new Vector2(o.Position.X, o.Position.Y);
        fingers.Down(9, p);
        engine.Frame(1f / 60f);
        fingers.Up(9, p);
        engine.Frame(1f / 60f);
    }

    private static void Measure(Engine engine, FontSystem fonts, string where, SortedSet<string> problems)
    {
        foreach (var root in engine.World.Roots) Measure(root, fonts, where, problems);
    }

    private static void Measure(SceneObject o, FontSystem fonts, string where, SortedSet<string> problems)
    {
        if (o.IsDestroyed) return;
        if (o.Get<TextLabel>() is { Text.Length: > 0 } label && o.Size.X > 0)
        {
            var font = fonts.GetFont(Trickbox.Desktop.Rendering.TextRenderer.PixelSize(label.FontSize));
            var (lines, widest) = Lay(font, label.Text, o.Size.X);
            float height = lines * font.LineHeight;
            if (widest > o.Size.X + Slack)
                problems.Add($"{where}: \"{o.Name}\" is {o.Size.X:0} wide, \"{Short(label.Text)}\" needs {widest:0}");
            else if (o.Size.Y > 0 && height > o.Size.Y + font.LineHeight * 0.25f)
                problems.Add($"{where}: \"{o.Name}\" is {o.Size.Y:0} high, \"{Short(label.Text)}\" takes {lines} lines, {height:0}");
        }
        foreach (var c in o.Children) Measure(c, fonts, where, problems);
    }

    private static string Short(string text) => (text.Length > 40 ? text[..40] + "…" : text).Replace("\n", "\\n");

    /// <summary>The window's greedy wrap: words fill a line up to the width; a word wider than it gets a line of its own.</summary>
    private static (int Lines, float Widest) Lay(DynamicSpriteFont font, string text, float width)
    {
        int lines = 0;
        float widest = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) { lines++; continue; }
            string line = "";
            foreach (var word in words)
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureString(tried).X > width)
                {
                    widest = MathF.Max(widest, font.MeasureString(line).X);
                    lines++;
                    line = word;
                }
                else line = tried;
            }
            widest = MathF.Max(widest, font.MeasureString(line).X);
            lines++;
        }
        return (lines, widest);
    }
}
