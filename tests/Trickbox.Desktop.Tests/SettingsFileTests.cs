using Trickbox.Game;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>The player's settings file: kept across a restart, and never a crash over a bad one.</summary>
public sealed class SettingsFileTests
{
    // What a file may hold, and what the game reads from it: a file it cannot make sense of gives
    // the defaults (full volume) and one line in the log, never a volume out of range.
    [Theory]
    [InlineData("{ \"music\": 0.3, \"sounds\": 0.6 }", 0.3f, 0.6f, false)]
    [InlineData("{ \"sounds\": 0 }", 1f, 0f, false)]
    [InlineData("{ \"music\": 0.5, \"other\": \"a newer game's\" }", 0.5f, 1f, false)]
    [InlineData("{ \"music\": 1.5 }", 1f, 1f, true)]
    [InlineData("{ \"music\": -0.1 }", 1f, 1f, true)]
    [InlineData("{ \"music\": \"loud\" }", 1f, 1f, true)]
    [InlineData("{ \"music\": 0.3, \"sounds\": null }", 1f, 1f, true)]
    [InlineData("[ 0.3, 0.6 ]", 1f, 1f, true)]
    [InlineData("{ \"music\": 0.3", 1f, 1f, true)]
    [InlineData("   ", 1f, 1f, true)]
    public void A_file_is_read_for_what_it_says_or_gives_the_defaults_and_one_line(string text, float music, float sounds, bool complained)
    {
        var dir = Directory.CreateTempSubdirectory("trickbox-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, SettingsFile.FileName);
            File.WriteAllText(path, text);
            var log = new StringWriter();
            var settings = SettingsFile.Open(path, new GameLog(log));
            Assert.Equal(music, settings.Music, 3);
            Assert.Equal(sounds, settings.Sounds, 3);
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(complained ? 1 : 0, lines.Length);
            if (complained) Assert.Contains(path, lines[0]);

            // The next change writes a good file over it.
            settings.Music = 0.2f;
            Assert.Equal(0.2f, SettingsFile.Open(path, new GameLog(TextWriter.Null)).Music, 3);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_settings_sit_beside_the_windows_place_and_a_missing_file_is_a_first_run()
    {
        var dir = Directory.CreateTempSubdirectory("trickbox-settings-").FullName;
        try
        {
            Assert.Equal(Path.GetDirectoryName(WindowPlacement.DefaultPath(dir)), Path.GetDirectoryName(SettingsFile.DefaultPath(dir)));
            var log = new StringWriter();
            var settings = SettingsFile.Open(SettingsFile.DefaultPath(dir), new GameLog(log));
            Assert.Equal((1f, 1f), (settings.Music, settings.Sounds));
            Assert.Equal("", log.ToString());
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Set on the settings screen, the game closed and started again: still set, and none of it
    // in the progress file.
    [Fact]
    public void Volumes_set_on_the_screen_are_still_set_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("trickbox-settings-").FullName;
        try
        {
            var set = Path.Combine(dir, "set.play");
            File.WriteAllText(set, "start Settings\ntap musicDown\ntap musicDown\ntap soundDown\nexpect text musicValue 80%\nstore coins 5\n");
            var look = Path.Combine(dir, "look.play");
            File.WriteAllText(look, "start Settings\nexpect text musicValue 80%\nexpect text soundValue 90%\n");
            var data = Path.Combine(dir, "data");
            foreach (var script in new[] { set, look })
            {
                using var game = new GameProcess(["--play", script, "--data-dir", data],
                    new Dictionary<string, string?> { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" });
                Assert.True(game.WaitForExit() == 0, string.Join('\n', game.Output) + game.Errors);
            }
            Assert.Contains("\"music\": 0.8", File.ReadAllText(Path.Combine(data, SettingsFile.FileName)));
            var progress = File.ReadAllText(Path.Combine(data, "progress.txt"));
            Assert.Contains("coins", progress);
            Assert.DoesNotContain("music", progress);
            Assert.DoesNotContain("sound", progress);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
