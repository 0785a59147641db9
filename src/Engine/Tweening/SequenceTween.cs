/*
 * Plays child tweens and callbacks on one shared timeline, each stored as an entry with a start
 * offset. The building methods check that the sequence may still change, then mostly go through
 * Place, which links the child to its parent, keeps entries sorted and stretches the duration.
 * Building must finish before the sequence has captured. During play, Render turns a position into
 * timeline times pass by pass, and Sweep moves each child's own clock to match.
 */
namespace Engine.Tweening;

/// <summary>Tweens and callbacks placed on one timeline. Its ease and passes apply to the whole timeline;
/// the tweens inside run on its clock.</summary>
internal sealed class SequenceTween : TweenCore
{
    struct Entry
    {
        public TweenCore Core;
        public double Start;
    }

    // Sorted by start time, ties in the order added: going forward, later tweens overwrite earlier ones
    // on a shared value; going back, earlier ones win.
    readonly List<Entry> _entries = new();
    /// <summary>
    /// Start of the latest appended tween, which Join lines up with; intervals at the end, inserts
    /// and callbacks leave it alone.
    /// </summary>
    double _lastStart;

    internal static SequenceTween Create()
    {
        var sequence = TweenPool<SequenceTween>.Rent();
        sequence.Begin(0f, inRealTime: false);
        sequence.ease = Ease.Linear;
        return sequence;
    }

    protected override void Clear()
    {
        // The sequence owns its children, so they go back to their pools along with it.
        foreach (var e in _entries) e.Core.Recycle();
        _entries.Clear();
        _lastStart = 0;
        base.Clear();
    }

    protected override void ReturnToPool() => TweenPool<SequenceTween>.Return(this);

    internal void Append(TweenCore core)
    {
        if (!CanAdd(core)) return;
        // Must be read before Place stretches the duration. Appending 2 s, then 3 s, then joining
        // 1 s starts the joined tween at 2.
        _lastStart = duration;
        Place(core, duration);
    }

    internal void Join(TweenCore core)
    {
        if (CanAdd(core)) Place(core, _lastStart);
    }

    internal void Insert(float at, TweenCore core)
    {
        if (CanAdd(core)) Place(core, Math.Max(0f, at));
    }

    internal void AppendInterval(float seconds)
    {
        if (CanChange()) duration += Math.Max(0f, seconds);
    }

    internal void PrependInterval(float seconds)
    {
        if (!CanChange()) return;
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++)
            _entries[i] = _entries[i] with { Start = _entries[i].Start + seconds };
        _lastStart += seconds;
        duration += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        if (!CanChange()) return;
        var call = CallTween.Create(callback);
        Place(call, Math.Max(0f, at));
    }

    internal void AppendCallback(Action callback) => InsertCallback(duration, callback);

    bool CanChange()
    {
        if (!Captured) return true;
        Tweens.Warn("Tween: a sequence that has started cannot change.");
        return false;
    }

    bool CanAdd(TweenCore core)
    {
        if (!CanChange()) return false;
        // Walks up through the parents too, so a sequence cannot be put inside one of its own
        // descendants.
        for (TweenCore? c = this; c is not null; c = c.parent)
        {
            if (c != core) continue;
            Tweens.Warn("Tween: a sequence cannot hold itself.");
            return false;
        }
        // A child with two owners would be driven by two clocks and recycled twice.
        if (core.parent is not null || core.Captured)
        {
            Tweens.Warn("Tween: only a new tween that is in no other sequence can join a sequence.");
            return false;
        }
        if (core.IsEndless)
        {
            Tweens.Warn("Tween: an endless tween inside a sequence plays one pass.");
            core.loops = 1;
        }
        return true;
    }

    void Place(TweenCore core, double at)
    {
        core.parent = this;
        core.clock = 0;
        // Scans back past strictly later starts only, so ties keep their order: with starts 0, 2,
        // 2, 5, a new 2 goes in at index 3.
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > at) index--;
        _entries.Insert(index, new Entry { Core = core, Start = at });
        duration = (float)Math.Max(duration, at + core.Span);
    }

    protected override void Capture() { }

    protected override void ShowStart()
    {
        // Runs backward so that the earliest tween writes a shared value last.
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Core.Rewind(0);
    }

    /// <summary>Walks pass by pass, so every tween inside passes its end (and every callback fires)
    /// even when one frame crosses several passes.</summary>
    protected override void Render(double oldPosition, double newPosition)
    {
        if (duration <= 0)
        {
            Sweep(0, 0);
            return;
        }
        var (fromPass, fromU) = Locate(oldPosition);
        var (toPass, toU) = Locate(newPosition);
        int step = toPass >= fromPass ? 1 : -1;
        double current = TimelineAt(fromPass, fromU);
        // With Restart, linear ease and duration 10, going from 8 in pass 0 to 3 in pass 1 sweeps
        // 8 to 10, 10 to 0, then 0 to 3.
        for (int pass = fromPass; ; pass += step)
        {
            bool last = pass == toPass;
            double target = last ? TimelineAt(toPass, toU) : TimelineAt(pass, step > 0 ? 1f : 0f);
            Sweep(current, target);
            if (last || !Live) return;
            double nextStart = TimelineAt(pass + step, step > 0 ? 0f : 1f);
            // Restart passes jump back to the beginning.
            if (nextStart != target) Sweep(target, nextStart);
            if (!Live) return;
            current = nextStart;
        }
    }

    double TimelineAt(int pass, float u) => EasedAt(pass, u) * (double)duration;

    void Sweep(double from, double to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count && Live; i++)
            {
                var e = _entries[i];
                double t = to - e.Start;
                if (t + EPSILON < 0) continue;
                t = Math.Clamp(t, 0, e.Core.Span);
                // A callback at its start has t and clock both 0, so the Begun test is what lets
                // it fire.
                if (t != e.Core.clock || (!e.Core.Begun && t + EPSILON >= e.Core.delay)) e.Core.SetTime(t);
            }
            return;
        }
        for (int i = _entries.Count - 1; i >= 0 && Live; i--)
        {
            var e = _entries[i];
            double t = to - e.Start;
            // Children starting at or after the target return to their beginning; those already
            // resting at their end are skipped.
            if (t <= EPSILON) e.Core.Rewind(0);
            else if ((t = Math.Min(t, e.Core.Span)) != e.Core.clock) e.Core.SetTime(t);
        }
    }
}
