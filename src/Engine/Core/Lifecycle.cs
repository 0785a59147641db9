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
    static readonly List<SceneObject> s_destroyedObjects = new();
    static readonly List<Component> s_destroyedComponents = new();
    static readonly List<SceneObject> s_buildPending = new();
    static int s_building;

    public static bool IsBuilding => s_building > 0;

    internal static void Reset()
    {
        physicsStep.Clear();
        frame.Clear();
        afterFrame.Clear();
        focus.Clear();
        s_pendingStart.Clear();
        s_destroyedObjects.Clear();
        s_destroyedComponents.Clear();
        s_buildPending.Clear();
        s_building = 0;
    }

    /// <summary>While building, objects are assembled without moments; they all run when the outermost build ends.</summary>
    public static void BeginBuild() => s_building++;

    public static void EndBuild()
    {
        if (--s_building > 0) return;
        s_building = 0;
        // Sync roots first; Sync walks subtrees parents-first, and is idempotent for objects already synced.
        for (int i = 0; i < s_buildPending.Count; i++)
        {
            var obj = s_buildPending[i];
            if (obj.IsAlive) Sync(TopPending(obj));
        }
        s_buildPending.Clear();
    }

    static SceneObject TopPending(SceneObject obj)
    {
        var top = obj;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (s_buildPending.Contains(t.SceneObject)) top = t.SceneObject;
        return top;
    }

    /// <summary>Brings one object's subtree (or one component) in line with its active and enabled state.</summary>
    public static void Sync(SceneObject obj, Component? only = null)
    {
        if (s_building > 0)
        {
            s_buildPending.Add(obj);
            return;
        }
        if (only is not null)
        {
            SyncComponent(obj, only);
            return;
        }
        SyncTree(obj);
    }

    static void SyncTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        bool active = obj.ActiveInHierarchy;
        if (active && !obj.IsCreated) obj.IsCreated = true;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) SyncComponent(obj, comps[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // An inactive subtree that was never on needs no walk.
            if (!active && !child.IsCreated) continue;
            SyncTree(child);
        }
    }

    static void SyncComponent(SceneObject obj, Component c)
    {
        if (c.ComponentDestroyed || !obj.IsAlive) return;
        bool active = obj.ActiveInHierarchy;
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
        if (on)
        {
            c.enabledNotified = true;
            Register(c);
            Call(c, static x => x.WhenEnabled());
        }
        else
        {
            c.enabledNotified = false;
            Unregister(c);
            Call(c, static x => x.WhenDisabled());
        }
    }

    static void Register(Component c)
    {
        c.registrationToken++;
        if (!c.started)
        {
            if (!c.pendingStart)
            {
                c.pendingStart = true;
                s_pendingStart.Add(c);
            }
        }
        else AddToMomentLists(c);
        if ((c.typeInfo.Moments & Moments.Focus) != 0) focus.Add(c);
    }

    static void AddToMomentLists(Component c)
    {
        var m = c.typeInfo.Moments;
        if ((m & Moments.PhysicsStep) != 0) physicsStep.Add(c);
        if ((m & Moments.Frame) != 0) frame.Add(c);
        if ((m & Moments.AfterFrame) != 0) afterFrame.Add(c);
    }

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
                Call(c, static x => x.WhenStarted());
                if (c.enabledNotified && c.IsAlive) AddToMomentLists(c);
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

    public static void MarkDestroyed(SceneObject obj)
    {
        MarkTree(obj);
        s_destroyedObjects.Add(obj);
    }

    static void MarkTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        obj.MarkDestroyedFlag();
        Routines.StopAllOn(obj);
        foreach (var c in obj.components)
            if (c.enabledNotified) Unregister(c);
        foreach (var child in obj.Transform.Children) MarkTree(child.SceneObject);
    }

    public static void MarkComponentDestroyed(Component c)
    {
        c.MarkDestroyedFlag();
        Routines.StopAll(c);
        if (c.enabledNotified) Unregister(c);
        s_destroyedComponents.Add(c);
    }

    /// <summary>End of frame: destroyed things run disabled and destruction, and leave the hierarchy.</summary>
    public static void RemoveDestroyed()
    {
        while (s_destroyedComponents.Count > 0 || s_destroyedObjects.Count > 0)
        {
            if (s_destroyedComponents.Count > 0)
            {
                var batch = s_destroyedComponents.ToArray();
                s_destroyedComponents.Clear();
                foreach (var c in batch)
                {
                    FinishComponent(c);
                    c.SceneObject.components.Remove(c);
                }
            }
            if (s_destroyedObjects.Count > 0)
            {
                var batch = s_destroyedObjects.ToArray();
                s_destroyedObjects.Clear();
                foreach (var obj in batch) TearDown(obj, detach: true);
            }
        }
    }

    /// <summary>Runs the closing moments of a subtree and takes it out of its scene.</summary>
    public static void TearDown(SceneObject obj, bool detach)
    {
        if (obj.IsAlive) MarkTree(obj);
        FinishTree(obj);
        if (detach)
        {
            if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
            obj.Transform.DetachForDestroy();
        }
    }

    static void FinishTree(SceneObject obj)
    {
        foreach (var c in obj.components) FinishComponent(c);
        foreach (var child in obj.Transform.Children) FinishTree(child.SceneObject);
    }

    static void FinishComponent(Component c)
    {
        if (!c.created) return;
        c.created = false;
        if (c.enabledNotified)
        {
            c.enabledNotified = false;
            Call(c, static x => x.WhenDisabled());
        }
        Call(c, static x => x.WhenDestroyed());
    }

    // ---- focus -----------------------------------------------------------------------------

    public static void RaiseFocus(bool hasFocus)
    {
        if (hasFocus) focus.Invoke(static c => c.WhenFocusChanged(true));
        else focus.Invoke(static c => c.WhenFocusChanged(false));
    }
}
