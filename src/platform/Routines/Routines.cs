namespace Trickbox.Platform;

public enum WaitKind { Seconds, NextFrame, EndOfFrame }

/// <summary>What a routine yields: how long it sleeps. A struct, so waiting allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Seconds)
{
    public static Wait For(float seconds) => new(WaitKind.Seconds, seconds);
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0);
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0);
}

/// <summary>A running routine. It ends on its own, with its scene, or when its object is destroyed.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait> Steps = null!;
    internal Component? Owner;
    internal Wait Waiting;
    internal double WakeAt;
    internal long YieldFrame;
    public bool Done { get; internal set; }
}

/// <summary>
/// Runs the routines of the scene. Timed waits and next-frame waits resume after the components'
/// updates; end-of-frame waits after drawing. A wait never resumes in the pass it was made in.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly GameTime _time;
    private bool _inEndOfFramePass;

    internal RoutineRunner(GameTime time) => _time = time;

    public int Count => _routines.Count;

    internal Routine Start(IEnumerator<Wait> steps, Component? owner)
    {
        var r = new Routine { Steps = steps, Owner = owner };
        _routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Where a routine that throws is reported.</summary>
    internal Action<Exception, Component?>? OnFault;

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception e) when (OnFault != null)
        {
            r.Done = true;
            OnFault(e, r.Owner);
            return;
        }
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
        _routines.RemoveAll(static r => r.Done || (r.Owner != null && r.Owner.Object.IsDestroyed));
    }

    private static bool Dead(Routine r) => r.Owner != null && r.Owner.Object.IsDestroyed;

    /// <summary>Drops every routine: the scene is over.</summary>
    internal void Clear()
    {
        foreach (var r in _routines) r.Done = true;
        _routines.Clear();
    }
}
