/*
 * Polls pending waits on each Advance and completes the task behind every one that is over,
 * cancelled or has thrown. Add registers a wait and returns its task; the awaiting code runs
 * synchronously inside Advance when that task ends. Tasks that fail with no continuation attached
 * queue separately and are logged at the end of Advance unless awaited by then. Both lists are
 * static and unlocked, so calls must stay on one thread.
 */
namespace Engine.Tasks;

/// <summary>Something async code waits for, checked once per frame.</summary>
internal abstract class PendingWait
{
    internal EngineTask task = null!;
    internal CancellationToken cancel;
    internal int startFrame;
    internal bool ended;

    public abstract bool IsOver();

    public virtual void WhenCancelled() { }
}

/// <summary>Ends the waits of async code, on the main thread in step 6 of the frame; the awaiting code
/// resumes inside that call.</summary>
internal static class TaskPump
{
    static readonly List<PendingWait> s_waits = new();
    static readonly List<EngineTask> s_unobserved = new();

    internal static EngineTask Add(PendingWait wait, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested)
        {
            wait.WhenCancelled();
            return EngineTask.CancelledBy(cancel);
        }
        wait.task = new EngineTask();
        wait.cancel = cancel;
        wait.startFrame = Time.FrameCount;
        s_waits.Add(wait);
        return wait.task;
    }

    internal static void Advance()
    {
        int frame = Time.FrameCount;
        // Waits added by resumed code are left for later frames.
        int count = s_waits.Count;
        for (int i = 0; i < count; i++)
        {
            var w = s_waits[i];
            if (w.ended) continue;
            if (w.cancel.IsCancellationRequested)
            {
                w.ended = true;
                w.WhenCancelled();
                w.task.Cancel(w.cancel);
                continue;
            }
            // Comes after the cancellation check: a wait begun in frame 10 can be cancelled in
            // frame 10 but is first polled in frame 11.
            if (w.startFrame >= frame) continue;
            bool over;
            // A throwing wait ends only itself; an OperationCanceledException leaves its task
            // cancelled, not failed.
            try { over = w.IsOver(); }
            catch (Exception ex)
            {
                w.ended = true;
                w.task.Fail(ex);
                continue;
            }
            if (!over) continue;
            w.ended = true;
            w.task.Succeed();
        }
        // Removing only after the loop keeps its indices valid; waits appended by resumed code
        // have not ended, so they stay.
        s_waits.RemoveAll(static w => w.ended);
        ReportUnobserved();
    }

    internal static void WatchUnobserved(EngineTask task) => s_unobserved.Add(task);

    static void ReportUnobserved()
    {
        if (s_unobserved.Count == 0) return;
        foreach (var task in s_unobserved) task.ReportIfUnobserved();
        s_unobserved.Clear();
    }

    /// <summary>
    /// Drops waits without ending their tasks, so code awaiting them is not resumed.
    /// </summary>
    internal static void Reset()
    {
        s_waits.Clear();
        s_unobserved.Clear();
    }
}

internal sealed class TaskModule : EngineModule
{
    public override void Reset() => TaskPump.Reset();

    public override void Advance() => TaskPump.Advance();
}
