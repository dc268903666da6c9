using System.Text;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// A button that is drawn is a button that answers: pressed at the start of its scene, every shown
/// button of every scene changes something (the scene, the store, what is on screen) or answers
/// with a sound of its own beyond the plain click, such as a shrug.
/// </summary>
public class EveryButtonAnswersTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in new Trickbox.Platform.Content.ContentLibrary(Play.ContentRoot).SceneNames()) data.Add(scene);
        return data;
    }

    // Long enough for the slowest answer, a level that completes a second after the press.
    private const int Settle = 10, After = 80;

    /// <summary>The game as a player has it: the menu first (it starts the music), then the scene.</summary>
    private static Play Open(PrefStore store, string scene)
    {
        var play = new Play(store, "Menu").Frames();
        if (scene != "Menu")
        {
            play.Engine.Loader.Load(scene);
            play.Frames();
        }
        Assert.Equal(scene, play.Scene);
        return play.Frames(Settle);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shown_button_answers_a_press(string scene)
    {
        var names = new List<string>();
        var first = Open(Store(), scene);
        foreach (var c in first.Engine.World.AllComponents)
            if (c is Button b && b.Object.Active && !b.Object.IsTemplate) names.Add(b.Object.Name);

        // The same frames without a press, to tell the scene's own motion from an answer.
        var idle = Open(Store(), scene).Frames(2);
        var still = new List<string>();
        for (int i = 0; i < After; i++) still.Add(Picture(idle.Frames()));

        var dead = new List<string>();
        foreach (var name in names)
        {
            var store = Store();
            var play = Open(store, scene);
            int sounds = play.Engine.Sounds.Played;
            var before = store.Snapshot();
            play.Tap(name);
            bool sounded = false, moved = false;
            for (int i = 0; i < After && !moved; i++)
            {
                play.Frames();
                if (play.Engine.Sounds.Played > sounds + 1 || (play.Engine.Sounds.Played > sounds && play.Engine.Sounds.LastPlayed != "tap")) sounded = true;
                moved = play.Scene != scene || Picture(play) != still[i];
            }
            bool changed = moved || !before.SequenceEqual(store.Snapshot());
            if (!changed && !sounded) dead.Add(name);
        }
        Assert.True(dead.Count == 0, $"{scene}: pressed at the start, these answer nothing: {string.Join(", ", dead)}");
    }

    private static PrefStore Store()
    {
        var s = PrefStore.InMemory();
        s.SetInt(Keys.Coins, 10);
        s.SetInt(Keys.LastLevel, 3);
        s.SetInt(Keys.High, 3);
        return s;
    }

    /// <summary>Everything a player could see change: what is shown, where, how big, turned, its words.</summary>
    private static string Picture(Play play)
    {
        var sb = new StringBuilder();
        void Walk(SceneObject o)
        {
            sb.Append(o.Name).Append(o.Active ? '+' : '-')
              .Append(o.Position.X.ToString("F1")).Append(',').Append(o.Position.Y.ToString("F1"))
              .Append(' ').Append(o.WorldScale.X.ToString("F3")).Append(',').Append(o.WorldScale.Y.ToString("F3"))
              .Append(' ').Append(o.Rotation.ToString("F3"));
            if (o.Get<TextLabel>() is { } t) sb.Append(" \"").Append(t.Text).Append('"');
            if (o.Get<ImageView>() is { } v) sb.Append(' ').Append(v.Sprite).Append(' ').Append(v.Color.A.ToString("F2")).Append(v.Color.R.ToString("F2"));
            sb.Append('\n');
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in play.Engine.World.Roots) Walk(r);
        return sb.ToString();
    }
}
