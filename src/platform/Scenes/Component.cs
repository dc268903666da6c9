using Trickbox.Platform.Content;
using System.Numerics;

namespace Trickbox.Platform;

/// <summary>
/// Base of everything that gives an object behaviour.
///
/// Lifecycle, once per component: it is created and its public fields are bound from the scene
/// file; Start() runs in the first frame in which its object is active (before any Update of that
/// frame); then Update() runs once a frame, in scene order, while the object is active. Public
/// operations (buttons, clip events) run between those calls. When its scene ends the component
/// is dropped with its object, unless the object was kept across loads.
/// </summary>
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;
    internal World World => Object.World ?? throw new InvalidOperationException($"{GetType().Name} on \"{Object.Name}\" is not in a scene");
    internal bool Started;

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>True when the class overrides Update, so the frame loop skips the others cheaply.</summary>
    internal bool WantsUpdate;

    protected InputState Input => World.Engine.Input;
    protected PrefStore Store => World.Engine.Store;
    /// <summary>The riddle packs found; <see cref="OpenPack"/> is the one whose riddles are the levels, if any.</summary>
    protected Packs.PackShelf Packs => World.Engine.Packs;
    protected Packs.Pack? OpenPack => World.Engine.Content.Pack;
    /// <summary>Makes a pack's riddles and keys the box's, or the game's own with null.</summary>
    protected void OpenBox(Packs.Pack? pack) => World.Engine.OpenBox(pack);
    protected SceneLoader Scenes => World.Engine.Loader;
    protected GameTime Time => World.Engine.Time;
    protected GameLog Log => World.Engine.Log;
    protected IAppServices App => World.Engine.App;
    protected Settings Settings => World.Engine.Settings;
    protected SoundBoard Sounds => World.Engine.Sounds;
    protected RunMemory ThisRun => World.Engine.Run;

    /// <summary>The demonstration being shown, if one is.</summary>
    protected Demonstration? Demo => World.Engine.Demo;

    /// <summary>The riddles of the box, from their folders.</summary>
    protected RiddleCatalogue Riddles => World.Engine.Content.Riddles;

    /// <summary>Whether the riddle of this scene ships a solve script.</summary>
    protected bool HasScript(string scene) => World.Engine.Content.ScriptPath(scene) != null;

    /// <summary>Shows the solve script of this scene's riddle played in it; see <see cref="Engine.Demonstrate"/>.</summary>
    protected bool Demonstrate(string scene, DemoLook look) => World.Engine.Demonstrate(scene, look);

    /// <summary>Starts a routine: it runs up to its first wait now, inside this call.</summary>
    protected Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(steps, this);

    /// <summary>Copies a template to the top level of the scene, with the template's own settings.</summary>
    protected SceneObject Instantiate(SceneObject template) => World.Instantiate(template);

    /// <summary>An active object with exactly this name, or null.</summary>
    protected SceneObject? Find(string name) => World.Find(name);

    /// <summary>Any object with this tag, shown or hidden, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);

    protected T? Get<T>() where T : class => Object.Get<T>();

    protected static Vector3 At(Vector2 p) => new(p.X, p.Y, 0);
}
