using System.Collections;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Step routines and delayed calls. Both are resumed in one pass per frame, after Update. A routine's
/// first segment runs inside <see cref="Behaviour.StartRoutine"/>; a yielded wait lasts at least until
/// the next frame, and times are compared with a small tolerance so that, at 60 frames per second,
/// a 2 s wait takes exactly 120 frames.
/// </summary>
internal static class Scheduler
{
    private static readonly List<Routine> Routines = [];
    private static readonly List<DelayedCall> Calls = [];

    private sealed class DelayedCall(Behaviour owner, string method, double due, long notBefore)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Method = method;
        public readonly double Due = due;
        public readonly long NotBeforeFrame = notBefore;
        public bool Cancelled;
    }

    public static void Reset()
    {
        foreach (Routine r in Routines) r.Listed = false;
        Routines.Clear();
        Calls.Clear();
    }

    public static int ActiveCount => Routines.Count;

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine {routine.Name} cannot start: {owner.SceneObject.Path} is inactive or destroyed.", owner);
            routine.Finished = true;
            return routine;
        }
        (owner.Routines ??= []).Add(routine);
        routine.Listed = true;
        Routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public static void Stop(Routine routine)
    {
        if (routine.Finished) return;
        routine.Finished = true;
        routine.Owner.Routines?.Remove(routine);
    }

    // Stopping takes the routine out of its owner's list and nothing else, so the list is walked from its end.
    public static void StopByName(Behaviour owner, string name)
    {
        List<Routine>? routines = owner.Routines;
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i >= routines.Count) continue;
            Routine r = routines[i];
            if (r.Name == name) Stop(r);
        }
    }

    public static void StopAll(Behaviour owner)
    {
        List<Routine>? routines = owner.Routines;
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) Stop(routines[i]);
    }

    /// <summary>
    /// Runs a finished routine again from the start of its body, which the caller has rewound: a routine started over and
    /// over (a turn, an attack) then costs no new routine and no new iterator each time. A routine still running is left
    /// as it is; false when the owner cannot run routines now (the routine stays finished).
    /// </summary>
    public static bool Restart(Routine routine)
    {
        if (!routine.Finished) return true;
        Behaviour owner = routine.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine {routine.Name} cannot start: {owner.SceneObject.Path} is inactive or destroyed.", owner);
            return false;
        }
        routine.Finished = false;
        (owner.Routines ??= []).Add(routine);
        // A routine that finished in this frame's pass is still in the list until the pass ends: it stays there (and is
        // not kept twice) rather than being removed as finished.
        if (!routine.Listed)
        {
            routine.Listed = true;
            Routines.Add(routine);
        }
        Advance(routine);
        return true;
    }

    public static void Invoke(Behaviour owner, string method, float delay)
    {
        if (MethodLookup.WithoutParameters(owner.GetType(), method) == null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no method {method} without parameters.", owner);
            return;
        }
        Calls.Add(new DelayedCall(owner, method, Time.TimeDouble + Math.Max(0f, delay), Time.FrameCount + 1));
    }

    public static void CancelInvoke(Behaviour owner, string? method)
    {
        foreach (DelayedCall call in Calls)
            if (call.Owner == owner && (method == null || call.Method == method)) call.Cancelled = true;
    }

    public static bool IsInvoking(Behaviour owner, string method)
    {
        foreach (DelayedCall call in Calls)
            if (!call.Cancelled && call.Owner == owner && call.Method == method) return true;
        return false;
    }

    /// <summary>Resumes every routine and runs every delayed call that is due this frame.</summary>
    public static void RunDue()
    {
        long frame = Time.FrameCount;
        double now = Time.TimeDouble + Time.Tolerance;
        double realNow = Time.UnscaledTimeDouble + Time.Tolerance;
        int count = Routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = Routines[i];
            if (r.Finished || r.NotBeforeFrame > frame) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => r.Due <= now,
                Routine.WaitKind.RealTime => r.Due <= realNow,
                Routine.WaitKind.Other => r.WaitingOn!.Finished,
                Routine.WaitKind.Until => PollCondition(r),
                _ => true,
            };
            if (!ready) continue;
            long started = FrameProfiler.Begin();
            Advance(r);
            FrameProfiler.EndCall(r.Owner.GetType(), r.ProfileLabel, started);
        }
        Routines.RemoveAll(static r =>
        {
            if (!r.Finished) return false;
            r.Listed = false;
            return true;
        });

        int callCount = Calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            DelayedCall call = Calls[i];
            if (call.Cancelled || call.NotBeforeFrame > frame || call.Due > now) continue;
            call.Cancelled = true;
            if (call.Owner.IsDestroyed) continue;
            MethodInfo? method = MethodLookup.WithoutParameters(call.Owner.GetType(), call.Method);
            try
            {
                method?.Invoke(call.Owner, null);
            }
            catch (Exception e)
            {
                Lifecycle.LogException(call.Owner, call.Method, e);
            }
        }
        Calls.RemoveAll(static c => c.Cancelled);
    }

    private static bool PollCondition(Routine routine)
    {
        try
        {
            return routine.Until!();
        }
        catch (Exception e)
        {
            Lifecycle.LogException(routine.Owner, routine.Name, e);
            Stop(routine);
            return false;
        }
    }

    /// <summary>Runs one segment of a routine and records what it waits for next.</summary>
    private static void Advance(Routine routine)
    {
        if (routine.Running) return;
        routine.Running = true;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Lifecycle.LogException(routine.Owner, routine.Name, e);
            more = false;
        }
        finally
        {
            routine.Running = false;
        }

        if (routine.Finished) return; // stopped from inside its own segment
        if (!more)
        {
            Stop(routine);
            return;
        }

        routine.NotBeforeFrame = Time.FrameCount + 1;
        routine.WaitingOn = null;
        routine.Until = null;
        switch (routine.Body.Current)
        {
            case null:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                routine.Kind = Routine.WaitKind.GameTime;
                routine.Due = Time.TimeDouble + w.Seconds;
                break;
            case ReusableWait w:
                routine.Kind = Routine.WaitKind.GameTime;
                routine.Due = Time.TimeDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.Due = Time.UnscaledTimeDouble + w.Seconds;
                break;
            case Routine other:
                routine.Kind = Routine.WaitKind.Other;
                routine.WaitingOn = other;
                break;
            case IEnumerator nested:
                routine.Kind = Routine.WaitKind.Other;
                routine.WaitingOn = Start(routine.Owner, nested);
                break;
            case WaitUntil until:
                routine.Kind = Routine.WaitKind.Until;
                routine.Until = until.Condition;
                break;
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }
}
