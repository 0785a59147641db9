using Engine;
using Engine.Diagnostics;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>The scene's tutorial hub: the authored tutorials, the queue, the completed ids (the save record's own
/// list), the scene objects tools point at by id, the drawing order of tool objects and the after-frame targets.</summary>
public class TutorialManager : Component
{
    static TutorialManager? s_instance;

    public List<Tutorial> _tutorials = new();
    public Dictionary<string, SceneObject> _sceneReferences = new(StringComparer.Ordinal);
    public Transform? _toolsRoot;
    public SceneObject? _raycastBlockImage;

    readonly List<ITransformSiblingOrderPriority> _toolsTransformSiblingPriorities = new(5);
    readonly List<ILateUpdateTarget> _lateUpdateTargets = new();
    bool _hasLateUpdateTargets;
    Tutorial? _runningTutorial;
    List<string> _saveDataCompletedTutorialsIds = new();
    readonly List<Tutorial> _tutorialsQueue = new();
    bool _registered;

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
        _saveDataCompletedTutorialsIds = data.TutorialsCompleted ??= new List<string>();
        Tutorial.OnComplete.Add(OnTutorialComplete, this);
    }

    protected override void AfterFrame()
    {
        if (!_hasLateUpdateTargets) return;
        int count = _lateUpdateTargets.Count;
        for (int i = 0; i < count && i < _lateUpdateTargets.Count; i++) _lateUpdateTargets[i].OnLateUpdate();
    }

    protected override void WhenDestroyed()
    {
        if (!_registered) return;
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

    public void EnqueueTutorial(string tutorialId)
    {
        if (Find(tutorialId) is { } tutorial) EnqueueTutorial(tutorial);
    }

    public bool TryStartTutorial(Tutorial tutorial)
    {
        if (!CanStartTutorial(tutorial)) return false;
        // Recorded first, so a tutorial that completes inside its own start is not left marked running.
        _runningTutorial = tutorial;
        tutorial.Start();
        return true;
    }

    public bool TryStartTutorial(string tutorialId) => Find(tutorialId) is { } tutorial && TryStartTutorial(tutorial);

    public bool CanStartTutorial(Tutorial tutorial)
    {
        if (_runningTutorial is not null) return false;
        return !(tutorial.ShowOnlyOnce && _saveDataCompletedTutorialsIds.Contains(tutorial.Id));
    }

    public void StopRunningTutorial()
    {
        if (_runningTutorial is null) return;
        _runningTutorial.ForceStop();
        _runningTutorial = null;
    }

    public void OnTutorialComplete(Tutorial tutorial)
    {
        if (!_saveDataCompletedTutorialsIds.Contains(tutorial.Id)) _saveDataCompletedTutorialsIds.Add(tutorial.Id);
        _runningTutorial = null;
        if (tutorial.NextAutoRunTutorial is { } next)
        {
            EnqueueTutorial(next);
            return;
        }
        for (int i = 0; i < _tutorialsQueue.Count; i++)
        {
            var queued = _tutorialsQueue[i];
            if (!CanStartTutorial(queued)) continue;
            _tutorialsQueue.RemoveAt(i);
            TryStartTutorial(queued);
            return;
        }
    }

    public void TestRunTutorial(Tutorial tutorial) => EnqueueTutorial(tutorial);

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
        int index = FirstGreater(item.LastSiblingIndexPriority);
        if (index < 0)
        {
            _toolsTransformSiblingPriorities.Add(item);
            return;
        }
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
        if (_sceneReferences.TryGetValue(id, out var obj) && obj.Alive()) return obj;
        string context = _runningTutorial is not null ? "tutorial '" + _runningTutorial.Id + "'" : Name;
        Logger.Error("GameObject reference with id '" + id + "' not found! (" + context + ")");
        return null;
    }

    public bool AddSceneReference(SceneObject gameObject, string id) => _sceneReferences.TryAdd(id, gameObject);

    public void RemoveSceneReference(string id) => _sceneReferences.Remove(id);

    // ---- after-frame targets and the blocker -----------------------------------------------

    public void AddLateUpdateTarget(ILateUpdateTarget target)
    {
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
        if (_raycastBlockImage.Alive()) _raycastBlockImage.SetActive(active);
    }
}
