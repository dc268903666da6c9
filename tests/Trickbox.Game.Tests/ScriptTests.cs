using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// The solve scripts the game ships (one in each riddle's folder) and the ones kept beside these
/// tests each play the real scene files to their end.
/// </summary>
public class ScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var riddle in Play.Riddles.All)
            if (riddle.Script != null) data.Add(Path.GetRelativePath(Play.ContentRoot, riddle.Script));
        var dir = Path.Combine(AppContext.BaseDirectory, "scripts");
        foreach (var f in Directory.GetFiles(dir, "*.play").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_runs_to_its_end(string file)
    {
        var shipped = Path.Combine(Play.ContentRoot, file);
        var path = File.Exists(shipped) ? shipped : Path.Combine(AppContext.BaseDirectory, "scripts", file);
        var script = ScriptPlayer.Parse(File.ReadAllText(path), file);
        var play = new Play();
        var trace = new StringWriter();
        var engine = GameSetup.CreateEngine(play.Engine.Content, PrefStore.InMemory(), play.Log, play.App, new Settings(), script);
        int code = ScriptPlayer.RunHeadless(engine, script, trace, "Menu");
        Assert.True(code == 0, trace.ToString());
    }
}
