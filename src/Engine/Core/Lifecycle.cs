using System.Buffers;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Runs the moments of components' lives and keeps the per-frame lists.</summary>
internal static class Lifecycle
{
    internal static readonly MomentList physicsStep = new();
    internal static readonly MomentList frame = new();
    internal static readonly MomentList afterFrame = new();
    internal static readonly MomentList focus = new();

    static readonly List<Component> s_pendingStart = new();
    static readonly List<Component> s_startBatch = new();
    static List<SceneObject> s_destroyedObjects = new();
    static List<SceneObject> s_destroyedObjectsBatch = new();
    static List<Component> s_destroyedComponents = new();
    static List<Component> s_destroyedComponentsBatch = new();
    static List<SceneObject> s_buildPending = new();
    static readonly Stack<List<SceneObject>> s_spareBuildLists = new();
    static int s_building;

    internal static void Reset()
    {
        physicsStep.Clear();
        frame.Clear();
        afterFrame.Clear();
        focus.Clear();
        s_pendingStart.Clear();
        s_startBatch.Clear();
        s_destroyedObjects.Clear();
        s_destroyedComponents.Clear();
        s_buildPending.Clear();
        s_building = 0;
    }

    // ---- building --------------------------------------------------------------------------

    /// <summary>While building, objects are assembled without moments; they all run when the outermost build ends.</summary>
    public static void BeginBuild() => s_building++;

    public static void EndBuild()
    {
        if (s_building == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--s_building > 0) return;
        // Moments run below may build again (a template instantiated in a creation moment); that build
        // collects into a fresh list so this one is not cleared under our feet.
        var batch = s_buildPending;
        s_buildPending = s_spareBuildLists.Count > 0 ? s_spareBuildLists.Pop() : new List<SceneObject>();

        // Walk each built subtree once, from its topmost pending object, so parents run before children.
        int tops = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            if (HasPendingAncestor(batch[i])) continue;
            (batch[tops], batch[i]) = (batch[i], batch[tops]);
            tops++;
        }
        foreach (var obj in batch) obj.awaitingBuild = false;
        batch.RemoveRange(tops, batch.Count - tops);
        foreach (var obj in batch) SyncTree(obj);
        batch.Clear();
        s_spareBuildLists.Push(batch);
    }

    static bool HasPendingAncestor(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.awaitingBuild) return true;
        return false;
    }

    // ---- activation ------------------------------------------------------------------------

    /// <summary>Brings one object's subtree (or one component) in line with its active and enabled state.</summary>
    public static void Sync(SceneObject obj, Component? only = null)
    {
        if (s_building > 0)
        {
            if (!obj.awaitingBuild)
            {
                obj.awaitingBuild = true;
                s_buildPending.Add(obj);
            }
            return;
        }
        if (only is not null) SyncComponent(obj, only);
        else SyncTree(obj);
    }

    static void SyncTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        if (obj.ActiveInHierarchy) obj.IsCreated = true;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) SyncComponent(obj, comps[i]);

        // Moments may re-parent children, so walk a copy.
        var list = obj.Transform.ChildList;
        int count = list.Count;
        if (count == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        list.CopyTo(children);
        try
        {
            for (int i = 0; i < count; i++)
                if (children[i].Parent == obj.Transform) SyncTree(children[i].SceneObject);
        }
        finally
        {
            Array.Clear(children, 0, count);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    static void SyncComponent(SceneObject obj, Component c)
    {
        if (c.ComponentDestroyed || !obj.IsAlive) return;
        bool active = obj.ActiveInHierarchy;
        if (!active) Routines.StopAll(c);
        if (active && !c.created)
        {
            obj.IsCreated = true;
            c.created = true;
            Call(c, static x => x.WhenCreated());
            if (c.ComponentDestroyed || !obj.IsAlive) return;
            active = obj.ActiveInHierarchy;
        }
        bool on = active && c.Enabled && c.created;
        if (on == c.enabledNotified) return;
        c.enabledNotified = on;
        if (on)
        {
            Register(c);
            Call(c, static x => x.WhenEnabled());
        }
        else
        {
            Unregister(c);
            Call(c, static x => x.WhenDisabled());
        }
    }

    static void Register(Component c)
    {
        c.registrationToken++;
        if (c.started) AddToMomentLists(c);
        else if (!c.pendingStart)
        {
            c.pendingStart = true;
            s_pendingStart.Add(c);
        }
        if ((c.typeInfo.Moments & Moments.Focus) != 0) focus.Add(c);
    }

    static void AddToMomentLists(Component c)
    {
        var m = c.typeInfo.Moments;
        if ((m & Moments.PhysicsStep) != 0) physicsStep.Add(c);
        if ((m & Moments.Frame) != 0) frame.Add(c);
        if ((m & Moments.AfterFrame) != 0) afterFrame.Add(c);
    }

    // The entries stay in the lists with an old token and are skipped, then compacted.
    static void Unregister(Component c)
    {
        c.registrationToken++;
        var m = c.typeInfo.Moments;
        if (c.started)
        {
            if ((m & Moments.PhysicsStep) != 0) physicsStep.MarkStale();
            if ((m & Moments.Frame) != 0) frame.MarkStale();
            if ((m & Moments.AfterFrame) != 0) afterFrame.MarkStale();
        }
        if ((m & Moments.Focus) != 0) focus.MarkStale();
    }

    /// <summary>Runs start for every component that became enabled since the last call.</summary>
    public static void RunPendingStarts()
    {
        while (s_pendingStart.Count > 0)
        {
            s_startBatch.AddRange(s_pendingStart);
            s_pendingStart.Clear();
            foreach (var c in s_startBatch)
            {
                c.pendingStart = false;
                if (c.started || !c.enabledNotified || !c.IsAlive) continue;
                c.started = true;
                int token = c.registrationToken;
                Call(c, static x => x.WhenStarted());
                // A disable (and re-enable) during start has already put the lists right.
                if (c.registrationToken == token && c.enabledNotified) AddToMomentLists(c);
            }
            s_startBatch.Clear();
        }
    }

    static void Call(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception ex) { Logger.Exception(ex); }
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Marks a subtree destroyed at once: no further moments, routines end; the closing moments
    /// and the removal from the hierarchy wait for the end of the frame.</summary>
    public static void MarkDestroyed(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        MarkTree(obj);
        s_destroyedObjects.Add(obj);
    }

    static void MarkTree(SceneObject obj)
    {
        obj.MarkDestroyedFlag();
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.ComponentDestroyed) continue;
            Routines.StopAll(c);
            if (c.enabledNotified) Unregister(c);
            c.CancelDestroyWork();
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.IsAlive) MarkTree(children[i].SceneObject);
    }

    public static void MarkComponentDestroyed(Component c)
    {
        c.MarkDestroyedFlag();
        Routines.StopAll(c);
        if (c.enabledNotified) Unregister(c);
        s_destroyedComponents.Add(c);
        c.CancelDestroyWork();
    }

    /// <summary>End of frame: destroyed things run disabled and destruction, and leave the hierarchy.</summary>
    public static void RemoveDestroyed()
    {
        // Closing moments may destroy more; those are handled in the same call.
        while (s_destroyedComponents.Count > 0 || s_destroyedObjects.Count > 0)
        {
            (s_destroyedComponents, s_destroyedComponentsBatch) = (s_destroyedComponentsBatch, s_destroyedComponents);
            foreach (var c in s_destroyedComponentsBatch)
            {
                FinishComponent(c);
                c.SceneObject.components.Remove(c);
            }
            s_destroyedComponentsBatch.Clear();

            (s_destroyedObjects, s_destroyedObjectsBatch) = (s_destroyedObjectsBatch, s_destroyedObjects);
            foreach (var obj in s_destroyedObjectsBatch) TearDown(obj);
            s_destroyedObjectsBatch.Clear();
        }
        SignalSweep.Run();
    }

    /// <summary>Runs the closing moments of a subtree and takes it out of its scene.</summary>
    public static void TearDown(SceneObject obj)
    {
        if (obj.IsAlive) MarkTree(obj);
        FinishTree(obj);
        if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
    }

    /// <summary>Tears down every root of a scene, also roots created by closing moments on the way.</summary>
    public static void TearDownScene(Scene scene)
    {
        while (scene.roots.Count > 0)
        {
            var batch = scene.roots.ToArray();
            foreach (var root in batch)
            {
                TearDown(root);
                scene.RemoveRoot(root);
            }
        }
    }

    static void FinishTree(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) FinishTree(children[i].SceneObject);
        obj.ReleaseListeners();
    }

    static void FinishComponent(Component c)
    {
        if (c.created)
        {
            c.created = false;
            if (c.enabledNotified)
            {
                c.enabledNotified = false;
                Call(c, static x => x.WhenDisabled());
            }
            Call(c, static x => x.WhenDestroyed());
        }
        c.ReleaseListeners();
    }

    // ---- focus -----------------------------------------------------------------------------

    public static void RaiseFocus(bool hasFocus)
    {
        if (hasFocus) focus.Invoke(static c => c.WhenFocusChanged(true));
        else focus.Invoke(static c => c.WhenFocusChanged(false));
    }
}
