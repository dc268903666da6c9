/*
 * Builds the whole game engine on the content folder and lets a test play it step by step. The
 * constructor joins store, log, app services and finger tracker to the engine; after that, time
 * passes only when Frames calls Engine.Frame. Down, Move and Up change the tracker and then step
 * one frame, so the engine sees each change by itself. The moves return the same Play, so they can
 * be chained.
 */
using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

/// <summary>The real game on the real content folder, with an in-memory store and scripted fingers.</summary>
public sealed class Play
{
    public static readonly string ContentRoot = ContentLibrary.FindRoot();
    /// <summary>The riddles the game ships, from their folders.</summary>
    public static readonly RiddleCatalogue Riddles = new ContentLibrary(ContentRoot).Riddles;
    public const float Dt = 1f / 60f;

    public Play(PrefStore? store = null, string? scene = null)
    {
        Store = store ?? PrefStore.InMemory();
        Log = new GameLog(TextWriter.Null, LogLevel.Debug);
        Log.Line += (_, line) => LogLines.Add(line);
        Engine = GameSetup.CreateEngine(new ContentLibrary(ContentRoot), Store, Log, App, new Settings(), Fingers);
        // Subscribed before Start, so the first scene is in the list too.
        Engine.SceneStarted += name => Scenes.Add(name);
        if (scene != null) Assert.True(Engine.Start(scene), $"scene {scene} did not load");
    }

    public Engine Engine { get; }
    public PrefStore Store { get; }
    public GameLog Log { get; }
    public RecordingAppServices App { get; } = new();
    public FingerTracker Fingers { get; } = new();
    public List<string> Scenes { get; } = new();
    public List<string> LogLines { get; } = new();
    public string Scene => Engine.Loader.Active;

    public Play Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
        return this;
    }

    /// <summary>
    /// Rounds up, so a short time still steps: 0.01 s is 0.6 of a frame and gives one.
    /// </summary>
    public Play Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    public SceneObject Obj(string name) =>
        Engine.World.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\" in {Scene}");

    public Vector2 At(string name)
    {
        var p = Obj(name).Position;
        return new Vector2(p.X, p.Y);
    }

    public Play Down(int finger, Vector2 p) { Fingers.Down(finger, p); return Frames(); }
    public Play Move(int finger, Vector2 p) { Fingers.Move(finger, p); return Frames(); }
    public Play Up(int finger, Vector2 p) { Fingers.Up(finger, p); return Frames(); }

    /// <summary>Taps an object's centre: down one frame, up the next.</summary>
    public Play Tap(string name)
    {
        // The position is read once, so the release lands where the press did even if the object
        // moves in between.
        var p = At(name);
        return Down(9, p).Up(9, p);
    }

    public T Component<T>() where T : Component
    {
        // The first match in the world's order wins, and a subclass of T counts as a match.
        foreach (var c in Engine.World.Components)
            if (c is T t) return t;
        throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {Scene}");
    }
}
