/*
 * Runs iterator routines and delayed or repeating calls against the runtime's clock. Runtime.Tick
 * calls RunDue between Update and LateUpdate; it fires the due calls first, then resumes the
 * routines whose wait is over. StartRoutine runs a body at once up to its first wait, and Step
 * turns what the body yields into a wait recorded on its Coroutine, which Due tests later.
 * Stopping and cancelling only set flags, so both may happen while RunDue walks the lists; RunDue
 * sweeps the flagged entries out afterwards.
 */
using System.Collections;

namespace Silverback.Platform.Engine;

/// <summary>Waits for seconds of game time; stretches with the time scale.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for seconds of real time; runs on while the game is frozen.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine. Handles are never reused, so stopping an old handle cannot stop
/// somebody else's routine.
/// </summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    /// <summary>
    /// The innermost iterator is on top; a nested one must finish before the one that yielded it
    /// moves on.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal enum WaitKind { None, Frame, GameTime, RealTime, Until, Routine }
    internal WaitKind Wait;
    /// <summary>
    /// Game time or unscaled time, depending on Wait, so the two must not be compared with each
    /// other.
    /// </summary>
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal Coroutine? Inner;

    internal Coroutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>
    /// Goes from true to false once and never back; a routine waiting on this one reads it to know
    /// when to resume.
    /// </summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
    }
}

/// <summary>Routines and scheduled calls of one runtime, both owned by a component.</summary>
internal sealed class Scheduler
{
    // tolerance for float waits summed from many frame steps
    private const double Epsilon = 1e-6;

    private readonly List<Coroutine> _routines = new();
    private readonly List<ScheduledCall> _calls = new();
    /// <summary>
    /// Calls added while RunDue walks _calls. Kept apart, a call that reschedules itself with zero
    /// delay fires again next frame instead of extending the same walk without end.
    /// </summary>
    private readonly List<ScheduledCall> _pendingCalls = new();
    private bool _runningCalls;

    private sealed class ScheduledCall
    {
        public EngineObject? Owner;
        public object? Context;
        public Action<object?> Call = null!;
        public double Due;
        public float Period;
        public bool KeyedByContext;
        public bool Cancelled;
        public int LastFrame = -1;
    }

    public int RoutineCount => _routines.Count;
    /// <summary>
    /// Cancelled calls still count until RunDue sweeps them out.
    /// </summary>
    public int CallCount => _calls.Count + _pendingCalls.Count;

    public Coroutine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Coroutine(owner, body);
        // a routine cannot run on an inactive object; it ends at once, as in the common engine
        if (owner.Destroyed || !owner.gameObject.activeInHierarchy)
        {
            // The caller still gets a handle, already stopped, so a routine that yields it goes
            // straight on.
            r.Stop();
            return r;
        }
        _routines.Add(r);
        // The body runs inside this call, so the routine may already have ended when the handle is
        // returned.
        Step(owner.Runtime, r);
        return r;
    }

    public void StopRoutines(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    public void Add(EngineObject? owner, object? context, Action<object?> call, float delay, float period, bool keyedByContext)
    {
        // The clock comes from the owner's runtime, else from the context's when that is an engine
        // object, else from the current one, which throws if none is running.
        var rt = owner?.Runtime ?? (context as EngineObject)?.Runtime ?? Runtime.Current;
        var c = new ScheduledCall
        {
            Owner = owner,
            Context = context,
            Call = call,
            Due = rt.Time.TimeD + Math.Max(0f, delay),
            Period = period,
            KeyedByContext = keyedByContext,
        };
        (_runningCalls ? _pendingCalls : _calls).Add(c);
    }

    public bool IsInvoking(EngineObject owner, Action? key) => Invoking(_calls, owner, key) || Invoking(_pendingCalls, owner, key);

    /// <summary>
    /// A null key matches every call of the owner. Otherwise only calls keyed by context match, and
    /// delegates compare by target and method, so a newly made delegate for the same method still
    /// finds its call.
    /// </summary>
    private static bool Invoking(List<ScheduledCall> list, EngineObject owner, Action? key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Owner == owner && !c.Cancelled && (key == null || (c.KeyedByContext && Equals(c.Context, key)))) return true;
        }
        return false;
    }

    public void Cancel(EngineObject owner, Action? key)
    {
        CancelIn(_calls, owner, key);
        CancelIn(_pendingCalls, owner, key);
    }

    private static void CancelIn(List<ScheduledCall> list, EngineObject owner, Action? key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Owner == owner && (key == null || (c.KeyedByContext && Equals(c.Context, key)))) c.Cancelled = true;
        }
    }

    /// <summary>Ends everything a component or object owns (it is being destroyed).</summary>
    public void CancelOwner(EngineObject owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
        CancelIn(_calls, owner, null);
        CancelIn(_pendingCalls, owner, null);
        // a delayed destroy of this object goes with it
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Context == owner) _calls[i].Cancelled = true;
    }

    public void RunDue(Runtime rt)
    {
        double now = rt.Time.TimeD;
        int frame = rt.Time.frameCount;

        _runningCalls = true;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now + Epsilon) continue;
            if (c.Owner is Component { Destroyed: true }) { c.Cancelled = true; continue; }
            if (c.Period > 0f)
            {
                // A repeating call fires at most once per frame and catches up over later ones:
                // due at 1.0 with period 0.5 and now 2.2, it fires once, moves to 1.5, and fires
                // again next frame.
                if (c.LastFrame == frame) continue;
                c.LastFrame = frame;
                c.Due += c.Period;
            }
            else
            {
                // Marked before it runs, so IsInvoking no longer reports it from inside its own
                // call, and it is swept out even if it throws.
                c.Cancelled = true;
            }
            try
            {
                c.Call(c.Context);
            }
            catch (Exception e) when (!rt.RethrowExceptions)
            {
                if (c.Owner is Component comp) rt.Fault(comp, e);
                else rt.Log.Fault($"scheduled call failed: {e.GetType().Name}: {e.Message}");
            }
        }
        // Cleared before the routines run: calls they add go straight to _calls, whose walk is
        // over, and are first looked at next frame.
        _runningCalls = false;
        _calls.RemoveAll(static c => c.Cancelled);
        _calls.AddRange(_pendingCalls);
        _pendingCalls.Clear();

        // routines started during this loop are appended and were already stepped once
        int count = _routines.Count;
        // Nothing is removed during this walk, so the indexes hold. Order matters for routines
        // that wait on each other: if the outer one sits before the inner and the inner ends in
        // frame 20, the outer resumes in frame 21.
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            bool due;
            try
            {
                due = Due(rt, r, now, frame);
            }
            catch (Exception e) when (!rt.RethrowExceptions)
            {
                // a condition that throws ends its routine like a throwing step does
                r.Stop();
                // This also marks the owner as faulted, which stops its per-frame callbacks.
                rt.Fault(r.Owner, e);
                continue;
            }
            if (due) Step(rt, r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private static bool Due(Runtime rt, Coroutine r, double now, int frame) => r.Wait switch
    {
        Coroutine.WaitKind.Frame => frame >= r.WaitFrame,
        Coroutine.WaitKind.GameTime => now + Epsilon >= r.WaitUntilTime,
        Coroutine.WaitKind.RealTime => rt.Time.UnscaledTimeD + Epsilon >= r.WaitUntilTime,
        Coroutine.WaitKind.Until => r.Condition!(),
        Coroutine.WaitKind.Routine => !r.Inner!.IsRunning,
        _ => true,
    };

    /// <summary>
    /// Advances a routine until it has to wait or ends. Yields that need no wait loop on within the
    /// same call.
    /// </summary>
    private static void Step(Runtime rt, Coroutine r)
    {
        try
        {
            while (r.IsRunning && r.Stack.Count > 0)
            {
                var top = r.Stack.Peek();
                if (!top.MoveNext())
                {
                    // The outer iterator continues at once; finishing a nested one costs no frame.
                    r.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        r.Wait = Coroutine.WaitKind.Frame;
                        // During frame 10 this gives 11, so this frame's RunDue does not resume
                        // it. Between frames the count has already moved on to 11, so adding one
                        // would skip a frame.
                        r.WaitFrame = rt.Time.frameCount + (rt.InFrame ? 1 : 0);
                        return;
                    case WaitForSeconds w:
                        r.Wait = Coroutine.WaitKind.GameTime;
                        // The deadline is kept on the routine, not on the wait object, so one
                        // WaitForSeconds can be yielded repeatedly or by several routines.
                        r.WaitUntilTime = rt.Time.TimeD + w.Seconds;
                        return;
                    case WaitForSecondsRealtime w:
                        r.Wait = Coroutine.WaitKind.RealTime;
                        r.WaitUntilTime = rt.Time.UnscaledTimeD + w.Seconds;
                        return;
                    case WaitUntil w:
                        // A condition that already holds costs no frame.
                        if (w.Condition()) continue;
                        r.Wait = Coroutine.WaitKind.Until;
                        r.Condition = w.Condition;
                        return;
                    case Coroutine inner:
                        if (!inner.IsRunning) continue;
                        r.Wait = Coroutine.WaitKind.Routine;
                        r.Inner = inner;
                        return;
                    case IEnumerator nested:
                        r.Stack.Push(nested);
                        continue;
                    default:
                        // anything else waits one frame, as an unknown yield does in the common engine
                        r.Wait = Coroutine.WaitKind.Frame;
                        r.WaitFrame = rt.Time.frameCount + (rt.InFrame ? 1 : 0);
                        return;
                }
            }
            r.Stop();
        }
        catch (Exception e) when (!rt.RethrowExceptions)
        {
            r.Stop();
            rt.Fault(r.Owner, e);
        }
    }
}
