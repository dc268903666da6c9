using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// "Wait, then do", in one place for every riddle. Each call starts one routine owned by the
/// component, so it ends with the component's object or its scene. The steps come from a pool
/// and the routine records too, so a riddle may start one every frame without allocating;
/// pass a cached delegate to the calls that take one.
/// </summary>
public abstract partial class GameComponent
{
    /// <summary>Calls <paramref name="act"/> once, after the given seconds.</summary>
    protected Routine FireAfter(float seconds, Action act) =>
        StartRoutine(LaterStep.Rent(LaterKind.Fire, seconds).With(act));

    /// <summary>
    /// Calls <paramref name="step"/> at once and then once a frame with the part of the time gone
    /// by, from 0 up to exactly 1 on the last call.
    /// </summary>
    protected Routine FireForDuration(float seconds, Action<float> step) =>
        StartRoutine(LaterStep.Rent(LaterKind.Each, seconds).With(step, Time));

    /// <summary>Completes level n after the given seconds (a success that holds, then the level ends).</summary>
    protected Routine CompleteLevelAfter(float seconds, int n) =>
        StartRoutine(LaterStep.Rent(LaterKind.Complete, seconds).With(Store, Scenes, Riddles, n));

    /// <summary>Shows an object now and hides it again after the given seconds.</summary>
    protected Routine ShowFor(SceneObject what, float seconds)
    {
        what.SetActive(true);
        return StartRoutine(LaterStep.Rent(LaterKind.Hide, seconds).With(what));
    }
}

internal enum LaterKind { Fire, Each, Complete, Hide }

/// <summary>The steps of one "wait, then do" routine. The routine runner disposes it when the routine is over, which returns it to the pool.</summary>
internal sealed class LaterStep : IEnumerator<Wait>
{
    // The game runs on one thread; each thread (each test, say) has its own pool.
    [ThreadStatic] private static Stack<LaterStep>? _pool;

    private LaterKind _kind;
    private float _seconds;
    private float _elapsed;
    private int _stage;
    private bool _rented;
    private Action? _act;
    private Action<float>? _each;
    private SceneObject? _object;
    private PrefStore? _store;
    private SceneLoader? _scenes;
    private RiddleCatalogue? _riddles;
    private int _level;
    private GameTime? _time;

    public static LaterStep Rent(LaterKind kind, float seconds)
    {
        var pool = _pool ??= new Stack<LaterStep>();
        var s = pool.Count > 0 ? pool.Pop() : new LaterStep();
        s._kind = kind;
        s._seconds = seconds;
        s._elapsed = 0;
        s._stage = 0;
        s._rented = true;
        return s;
    }

    public LaterStep With(Action act) { _act = act; return this; }
    public LaterStep With(Action<float> each, GameTime time)
    {
        _each = each;
        _time = time;
        return this;
    }
    public LaterStep With(SceneObject what) { _object = what; return this; }

    public LaterStep With(PrefStore store, SceneLoader scenes, RiddleCatalogue riddles, int level)
    {
        _store = store;
        _scenes = scenes;
        _riddles = riddles;
        _level = level;
        return this;
    }

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_kind == LaterKind.Each) return MoveNextEach();
        if (_stage++ == 0)
        {
            Current = Wait.For(_seconds);
            return true;
        }
        if (_stage != 2) return false;
        switch (_kind)
        {
            case LaterKind.Fire: _act!(); break;
            case LaterKind.Complete: Progress.completeLevel(_store!, _scenes!, _riddles!, _level); break;
            case LaterKind.Hide:
                if (!_object!.IsDestroyed) _object.SetActive(false);
                break;
        }
        return false;
    }

    // Runs at the start and then once a frame; the fraction reaches 1 exactly, once.
    private bool MoveNextEach()
    {
        if (_stage == 2) return false;
        if (_stage == 1) _elapsed += _time!.DeltaTime;
        _stage = 1;
        float part = _seconds <= 0 ? 1 : MathF.Min(1, _elapsed / _seconds);
        _each!(part);
        if (part >= 1)
        {
            _stage = 2;
            return false;
        }
        Current = Wait.NextFrame;
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (!_rented) return;
        _rented = false;
        _act = null;
        _each = null;
        _object = null;
        _store = null;
        _scenes = null;
        _time = null;
        (_pool ??= new Stack<LaterStep>()).Push(this);
    }
}
