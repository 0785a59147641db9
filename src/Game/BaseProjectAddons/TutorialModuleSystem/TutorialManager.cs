/*
 * Runs tutorials one at a time and keeps the scene state they need. EnqueueTutorial starts a
 * tutorial at once or puts it in the queue; when one ends, the Tutorial.OnComplete event reaches
 * OnTutorialComplete, which records the id, frees the running slot and starts the follow-up or the
 * first queued tutorial that may run. WhenCreated claims the static instance, binds the completed
 * list to the save data and subscribes; WhenDestroyed undoes this. Beside that flow the class
 * keeps the sorted list of tool objects, the id lookup for scene objects and the targets called
 * after each frame.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>The scene's tutorial hub: the authored tutorials, the queue, the completed ids (the save record's own
/// list), the scene objects tools point at by id, the drawing order of tool objects and the after-frame targets.</summary>
public partial class TutorialManager : Component
{
    /// <summary>
    /// Can still refer to a destroyed manager, so read it through instance, which checks that it is
    /// alive.
    /// </summary>
    static TutorialManager? s_instance;

    public List<Tutorial> _tutorials = new();
    public Dictionary<string, SceneObject> _sceneReferences = new(StringComparer.Ordinal);
    public Transform? _toolsRoot;
    public SceneObject? _raycastBlockImage;

    /// <summary>
    /// Kept in ascending priority by AddTransformChildSiblingOrder, with equal priorities in the
    /// order they were added; FirstGreater relies on this.
    /// </summary>
    readonly List<ITransformSiblingOrderPriority> _toolsTransformSiblingPriorities = new(5);
    readonly List<ILateUpdateTarget> _lateUpdateTargets = new();
    /// <summary>
    /// Mirrors whether _lateUpdateTargets has entries; the add and remove methods must keep the two
    /// in step, or AfterFrame skips targets.
    /// </summary>
    bool _hasLateUpdateTargets;
    Tutorial? _runningTutorial;
    List<string> _saveDataCompletedTutorialsIds = new();
    readonly List<Tutorial> _tutorialsQueue = new();
    /// <summary>
    /// True only for the manager that claimed the static slot. A duplicate destroys itself without
    /// it, so its WhenDestroyed leaves the subscription and the running tutorial alone.
    /// </summary>
    bool _registered;
    /// <summary>
    /// Reused from frame to frame, so walking a copy does not allocate unless the target count
    /// outgrows it.
    /// </summary>
    ILateUpdateTarget[] _lateUpdateSnapshot = new ILateUpdateTarget[4];
    /// <summary>
    /// Lets TryStartTutorial notice a tutorial that finished inside its own Start, when InProgress
    /// is false again.
    /// </summary>
    int _completions;

    /// <summary>The registered manager; null once it is destroyed.</summary>
    public static TutorialManager? instance => s_instance.Alive() ? s_instance : null;

    public Transform? ToolsRoot => _toolsRoot;
    public Tutorial? RunningTutorial => _runningTutorial;
    public IReadOnlyList<Tutorial> Queue => _tutorialsQueue;
    public IReadOnlyList<string> CompletedTutorialsIds => _saveDataCompletedTutorialsIds;
    public IReadOnlyList<ITransformSiblingOrderPriority> ToolsDrawingOrder => _toolsTransformSiblingPriorities;

    protected override void WhenCreated()
    {
        if (instance is not null && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        s_instance = this;
        _registered = true;
        var data = SaveSystem.Instance.Data;
        // A missing list is created and stored in the save data in one step, so ids added here
        // later land in the record itself.
        _saveDataCompletedTutorialsIds = data.TutorialsCompleted ??= new List<string>();
        Tutorial.OnComplete.Add(OnTutorialComplete, this);
    }

    protected override void AfterFrame()
    {
        if (!_hasLateUpdateTargets) return;
        // A target may add or remove targets while it runs: walk a copy, and skip those removed meanwhile.
        int count = _lateUpdateTargets.Count;
        // With 5 targets and the first array of 4, the new length is max(5, 8) = 8.
        if (_lateUpdateSnapshot.Length < count) Array.Resize(ref _lateUpdateSnapshot, Math.Max(count, _lateUpdateSnapshot.Length * 2));
        _lateUpdateTargets.CopyTo(_lateUpdateSnapshot);
        for (int i = 0; i < count; i++)
        {
            var target = _lateUpdateSnapshot[i];
            // The slot is emptied so the array does not keep a removed target in memory.
            _lateUpdateSnapshot[i] = null!;
            // A target added during the walk is not in the copy and gets its first call next
            // frame.
            if (_lateUpdateTargets.Contains(target)) target.OnLateUpdate();
        }
    }

    protected override void WhenDestroyed()
    {
        if (!_registered) return;
        // Unsubscribed before the stop, so a completion raised during teardown cannot start a
        // queued tutorial.
        Tutorial.OnComplete.Remove(OnTutorialComplete);
        StopRunningTutorial();
        if (s_instance == this) s_instance = null;
    }

    // ---- queue -----------------------------------------------------------------------------

    public void EnqueueTutorial(Tutorial tutorial)
    {
        if (_tutorialsQueue.Contains(tutorial)) return;
        if (!TryStartTutorial(tutorial)) _tutorialsQueue.Add(tutorial);
    }

    /// <summary>
    /// An id that matches no authored tutorial is ignored without a message.
    /// </summary>
    public void EnqueueTutorial(string tutorialId)
    {
        if (Find(tutorialId) is { } tutorial) EnqueueTutorial(tutorial);
    }

    public bool TryStartTutorial(Tutorial tutorial)
    {
        if (!CanStartTutorial(tutorial)) return false;
        // Both values must be read before Start, because they are compared with the state after
        // it.
        bool wasRunning = tutorial.InProgress;
        int completions = _completions;
        // Recorded first, so a tutorial that completes inside its own start is not left marked running.
        _runningTutorial = tutorial;
        tutorial.Start();
        // Only a start that really happened counts: an asset already running elsewhere, or one that refused to run,
        // must not block this manager's queue.
        bool started = !wasRunning && (tutorial.InProgress || _completions != completions);
        // Cleared only if the slot still holds this tutorial; a completion inside Start may
        // already have put another one there.
        if (!started && _runningTutorial == tutorial) _runningTutorial = null;
        return started;
    }

    public bool TryStartTutorial(string tutorialId) => Find(tutorialId) is { } tutorial && TryStartTutorial(tutorial);

    /// <summary>
    /// A completed id blocks only tutorials marked ShowOnlyOnce; others may run again.
    /// </summary>
    public bool CanStartTutorial(Tutorial tutorial)
    {
        if (_runningTutorial is not null) return false;
        return !(tutorial.ShowOnlyOnce && _saveDataCompletedTutorialsIds.Contains(tutorial.Id));
    }

    /// <summary>
    /// Leaves the queue as it is and starts nothing from it.
    /// </summary>
    public void StopRunningTutorial()
    {
        if (_runningTutorial is null) return;
        _runningTutorial.ForceStop();
        _runningTutorial = null;
    }

    public void OnTutorialComplete(Tutorial tutorial)
    {
        _completions++;
        if (!_saveDataCompletedTutorialsIds.Contains(tutorial.Id)) _saveDataCompletedTutorialsIds.Add(tutorial.Id);
        // Must be cleared before anything below, because CanStartTutorial refuses while a tutorial
        // is recorded as running.
        _runningTutorial = null;
        // A follow-up goes ahead of the queue, which is not looked at in this call.
        if (tutorial.NextAutoRunTutorial is { } next)
        {
            EnqueueTutorial(next);
            return;
        }
        for (int i = 0; i < _tutorialsQueue.Count; i++)
        {
            var queued = _tutorialsQueue[i];
            if (!CanStartTutorial(queued)) continue;
            // Taken out before the start: a tutorial that completes at once re-enters this method
            // and may change the queue, which would make i point at another entry.
            _tutorialsQueue.RemoveAt(i);
            TryStartTutorial(queued);
            return;
        }
    }

    public void TestRunTutorial(Tutorial tutorial) => EnqueueTutorial(tutorial);

    /// <summary>
    /// Keeps the caller's list itself, so later completions are added to that list.
    /// </summary>
    public void Init(List<string> saveDataCompletedTutorialIds) => _saveDataCompletedTutorialsIds = saveDataCompletedTutorialIds;

    Tutorial? Find(string id)
    {
        foreach (var tutorial in _tutorials)
            if (string.Equals(tutorial.Id, id, StringComparison.Ordinal)) return tutorial;
        return null;
    }

    // ---- drawing order of tool objects -----------------------------------------------------

    public void AddTransformChildSiblingOrder(ITransformSiblingOrderPriority item)
    {
        // With priorities 10, 20, 20, 30 in the list, a new 20 gets index 3, behind its equals and
        // before the 30. When nothing is greater the result is -1 and the item goes to the end.
        int index = FirstGreater(item.LastSiblingIndexPriority);
        if (index < 0)
        {
            _toolsTransformSiblingPriorities.Add(item);
            return;
        }
        // The list index doubles as the child index, so the tools are expected to be their
        // parent's first children, in list order.
        item.transform.SetSiblingIndex(index);
        _toolsTransformSiblingPriorities.Insert(index, item);
    }

    public void SetTransformChildWithSiblingByOrder(ITransformSiblingOrderPriority item)
    {
        int index = FirstGreater(item.LastSiblingIndexPriority);
        if (index >= 0) item.transform.SetSiblingIndex(index);
    }

    /// <summary>Forgets a tool object that is going away, so the order never refers to a destroyed one.</summary>
    public void RemoveTransformChildSiblingOrder(ITransformSiblingOrderPriority item) => _toolsTransformSiblingPriorities.Remove(item);

    int FirstGreater(byte priority)
    {
        for (int i = 0; i < _toolsTransformSiblingPriorities.Count; i++)
            if (_toolsTransformSiblingPriorities[i].LastSiblingIndexPriority > priority) return i;
        return -1;
    }

    // ---- scene references ------------------------------------------------------------------

    public SceneObject? GetGameObjectById(string id)
    {
        // A destroyed object is treated like a missing id. The error carries the running tutorial
        // as its context, or this scene object when none runs.
        if (_sceneReferences.TryGetValue(id, out var obj) && obj.Alive()) return obj;
        Logger.Error("GameObject reference with id '" + id + "' not found!", _runningTutorial is not null ? _runningTutorial : SceneObject);
        return null;
    }

    /// <summary>False, keeping the entry, when the id names a live object already; a destroyed one counts as absent.</summary>
    public bool AddSceneReference(SceneObject gameObject, string id)
    {
        if (_sceneReferences.TryGetValue(id, out var existing) && existing.Alive()) return false;
        _sceneReferences[id] = gameObject;
        return true;
    }

    public void RemoveSceneReference(string id) => _sceneReferences.Remove(id);

    // ---- after-frame targets and the blocker -----------------------------------------------

    public void AddLateUpdateTarget(ILateUpdateTarget target)
    {
        // A target is held once, so it gets one call per frame however often it is added.
        if (_lateUpdateTargets.Contains(target)) return;
        _lateUpdateTargets.Add(target);
        _hasLateUpdateTargets = true;
    }

    public void RemoveLateUpdateTarget(ILateUpdateTarget target)
    {
        _lateUpdateTargets.Remove(target);
        if (_lateUpdateTargets.Count == 0) _hasLateUpdateTargets = false;
    }

    public void SetUIRaycastsBlocker(bool active)
    {
        // Does nothing in a scene without a blocker image.
        if (_raycastBlockImage.Alive()) _raycastBlockImage.SetActive(active);
    }
}
