namespace Trickbox.Platform;

public enum WaitKind { Seconds, NextFrame, EndOfFrame }

/// <summary>What a routine yields: how long it sleeps. A struct, so waiting allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Seconds)
{
    public static Wait For(float seconds) => new(WaitKind.Seconds, seconds);
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0);
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0);
}

/// <summary>
/// A handle on a started routine. Routine records are pooled, so a handle carries the version of
/// the record it was given: once its routine is over the handle reads done for good, even after
/// the record has been handed to a later routine.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineRecord? _record;
    private readonly int _version;

    internal Routine(RoutineRecord record)
    {
        _record = record;
        _version = record.Version;
    }

    /// <summary>True once the routine has ended: on its own, stopped, with its scene or its object.</summary>
    public bool Done => _record == null || _record.Version != _version || _record.Done;

    /// <summary>Ends the routine where it waits; nothing after that wait runs. Harmless on an ended one.</summary>
    public void Stop()
    {
        if (!Done) _record!.Done = true;
    }
}

/// <summary>The runner's bookkeeping for one routine, reused from a pool once the routine is over.</summary>
internal sealed class RoutineRecord
{
    internal IEnumerator<Wait>? Steps;
    internal Component? Owner;
    internal Wait Waiting;
    internal double WakeAt;
    internal long YieldFrame;
    internal bool Done;
    internal int Version;
}

/// <summary>
/// Runs the routines of the scene. Timed waits and next-frame waits resume after the components'
/// updates; end-of-frame waits after drawing. A wait never resumes in the pass it was made in.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineRecord> _routines = new();
    private readonly Stack<RoutineRecord> _spare = new();
    private readonly GameTime _time;
    private bool _inEndOfFramePass;

    internal RoutineRunner(GameTime time) => _time = time;

    public int Count => _routines.Count;

    internal Routine Start(IEnumerator<Wait> steps, Component? owner)
    {
        var r = _spare.Count > 0 ? _spare.Pop() : new RoutineRecord();
        r.Steps = steps;
        r.Owner = owner;
        r.Done = false;
        _routines.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    /// <summary>Where a routine that throws is reported.</summary>
    internal Action<Exception, Component?>? OnFault;

    /// <summary>The store whose writes each step groups, when there is one.</summary>
    internal PrefStore? Store;

    private void Advance(RoutineRecord r)
    {
        bool more;
        // A step is one operation: what it writes to the store is saved together.
        var held = Store;
        held?.BeginOperation();
        try { more = r.Steps!.MoveNext(); }
        catch (Exception e) when (OnFault != null)
        {
            r.Done = true;
            OnFault(e, r.Owner);
            return;
        }
        finally { held?.EndOperation(); }
        if (!more)
        {
            r.Done = true;
            return;
        }
        r.Waiting = r.Steps.Current;
        r.WakeAt = _time.SinceStart + r.Waiting.Seconds;
        // An end-of-frame wait made during the end-of-frame pass belongs to the next frame.
        r.YieldFrame = _inEndOfFramePass && r.Waiting.Kind == WaitKind.EndOfFrame ? _time.Frame : _time.Frame - 1;
        if (r.Waiting.Kind == WaitKind.NextFrame) r.YieldFrame = _time.Frame;
    }

    /// <summary>The pass after the updates: timed and next-frame waits that are over.</summary>
    internal void ResumeTimed()
    {
        // Routines started during the pass are appended and looked at in this pass too; their
        // waits were made just now, so none of them is over yet unless it waited zero seconds.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Done || Dead(r)) continue;
            bool due = r.Waiting.Kind switch
            {
                WaitKind.Seconds => _time.SinceStart >= r.WakeAt && r.YieldFrame < _time.Frame,
                WaitKind.NextFrame => _time.Frame > r.YieldFrame,
                _ => false,
            };
            if (due) Advance(r);
        }
    }

    internal void ResumeEndOfFrame()
    {
        _inEndOfFramePass = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.Done || Dead(r) || r.Waiting.Kind != WaitKind.EndOfFrame) continue;
                if (r.YieldFrame < _time.Frame) Advance(r);
            }
        }
        finally { _inEndOfFramePass = false; }
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Done || Dead(r)) Release(r);
            else _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private static bool Dead(RoutineRecord r) => r.Owner != null && r.Owner.Object.IsDestroyed;

    /// <summary>
    /// Ends a record's routine for good and puts the record back in the pool. Its steps are
    /// disposed, so their finally blocks run and pooled steps go back to their own pool; the
    /// version moves on, so old handles read done.
    /// </summary>
    private void Release(RoutineRecord r)
    {
        var steps = r.Steps;
        var owner = r.Owner;
        r.Done = true;
        r.Steps = null;
        r.Owner = null;
        r.Version++;
        try { steps?.Dispose(); }
        catch (Exception e) when (OnFault != null) { OnFault(e, owner); }
        // Only now: a finally block that starts a routine must not be handed this very record.
        _spare.Push(r);
    }

    /// <summary>Drops every routine: the scene is over.</summary>
    internal void Clear()
    {
        // Releasing may run a routine's finally block, which may start another: that one goes too.
        while (_routines.Count > 0)
        {
            var r = _routines[^1];
            _routines.RemoveAt(_routines.Count - 1);
            Release(r);
        }
    }
}
