/*
 * Holds each action with the frame it was queued in; Run calls those from earlier frames, so one
 * queued in frame 10 waits until the count is 11.
 */
using Engine.Diagnostics;

namespace Engine;

/// <summary>Actions queued for the next frame (run with the tweens, step 6 of the frame).</summary>
public static class DelayedActions
{
    static readonly List<(Action action, int frame)> s_queue = new();
    static readonly List<Action> s_due = new();

    public static void NextFrame(Action action) => s_queue.Add((action, Time.FrameCount));

    internal static void Reset() => s_queue.Clear();

    internal static void Run()
    {
        if (s_queue.Count == 0) return;
        for (int i = s_queue.Count - 1; i >= 0; i--)
        {
            if (s_queue[i].frame >= Time.FrameCount) continue;
            s_due.Add(s_queue[i].action);
            s_queue.RemoveAt(i);
        }
        // Collecting backwards reversed the order, and walking backwards again restores it: A, B
        // is gathered as B, A and run as A, B.
        for (int i = s_due.Count - 1; i >= 0; i--)
        {
            try { s_due[i](); }
            catch (Exception ex) { Logger.Exception(ex); }
        }
        s_due.Clear();
    }
}
