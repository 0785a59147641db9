using Engine;
using Newtonsoft.Json;
using Roadforge.Common;

namespace Roadforge.Addons;

/// <summary>One step of a tutorial: it activates its tools (some after a real-time delay), may block the other UI
/// input while it runs, and ends on its own completion trigger once its minimum time has passed.</summary>
public abstract class TutorialStep
{
    [JsonProperty] string _name = "";
    [JsonProperty] bool _blockUIRaycasts = true;

    /// <summary>Seconds of real time during which completion requests are dropped.</summary>
    [JsonProperty] float _completeActionsIgnoreTime;

    [JsonProperty] ToolInvokeData[] _toolsInvokeData = [];

    CooldownUnscaled? _completeActionsIgnoreDelay;
    readonly List<Routine?> _toolsInvokeDelays = new();
    protected TutorialManager? _tutorialManager;
    Action? _onComplete;
    bool _inProgress;

    public string Name => _name;
    public bool BlockUIRaycasts => _blockUIRaycasts;
    public bool InProgress => _inProgress;
    public IReadOnlyList<ToolInvokeData> ToolsInvokeData => _toolsInvokeData;

    protected TutorialStep() { }

    protected TutorialStep(string name, bool blockUIRaycasts, float completeIgnoreTime, ToolInvokeData[]? tools)
    {
        _name = name;
        _blockUIRaycasts = blockUIRaycasts;
        _completeActionsIgnoreTime = completeIgnoreTime;
        _toolsInvokeData = tools ?? [];
    }

    /// <summary>Adds a tool at the end of the step's list (authoring: a step that needs a tool it lacks).</summary>
    protected void AppendTool(ToolInvokeData tool) => _toolsInvokeData = [.. _toolsInvokeData, tool];

    CooldownUnscaled Gate => _completeActionsIgnoreDelay ??= new CooldownUnscaled(_completeActionsIgnoreTime);

    public virtual void Start(Action onComplete)
    {
        if (_inProgress) return;
        var manager = TutorialManager.instance;
        _tutorialManager = manager;
        _toolsInvokeDelays.Clear();
        foreach (var tool in _toolsInvokeData)
        {
            if (tool.InvokeDelay <= 0f || manager is null)
            {
                if (manager is not null) tool.Activate(manager);
                continue;
            }
            var record = tool;
            _toolsInvokeDelays.Add(CoroutineHelper.WaitForAction(manager, () => record.Activate(manager), record.InvokeDelay, unscaledTime: true));
        }
        if (_blockUIRaycasts) manager?.SetUIRaycastsBlocker(true);
        _onComplete = onComplete;
        _inProgress = true;
        Gate.Reset();
    }

    /// <summary>Ends the step when its minimum time has passed; earlier requests are dropped.</summary>
    public void Complete()
    {
        if (!Gate.IsElapsed) return;
        ForceStop();
        _onComplete?.Invoke();
    }

    public virtual void ForceStop()
    {
        if (!_inProgress) return;
        _inProgress = false;
        var manager = _tutorialManager.Alive() ? _tutorialManager : null;
        for (int i = 0; i < _toolsInvokeDelays.Count; i++)
        {
            var handle = _toolsInvokeDelays[i];
            if (handle is null) continue;
            if (manager is not null) CoroutineHelper.Stop(manager, ref handle);
            else handle.Stop();
        }
        _toolsInvokeDelays.Clear();
        if (manager is not null)
            foreach (var tool in _toolsInvokeData) tool.Deactivate(manager);
        if (_blockUIRaycasts) manager?.SetUIRaycastsBlocker(false);
    }

    /// <summary>Forgets the last run without touching any scene object (they may be gone with their scene).</summary>
    public virtual void ResetRuntimeState()
    {
        _inProgress = false;
        _toolsInvokeDelays.Clear();
        _tutorialManager = null;
        _onComplete = null;
        foreach (var tool in _toolsInvokeData) tool?.ResetRuntimeState();
    }
}

/// <summary>A step that ends on the next touch of the screen.</summary>
public sealed class TapOnScreen : TutorialStep
{
    public TapOnScreen() { }

    public TapOnScreen(string name, bool blockUIRaycasts = true, float completeIgnoreTime = 0f, ToolInvokeData[]? tools = null)
        : base(name, blockUIRaycasts, completeIgnoreTime, tools) { }

    public override void Start(Action onComplete)
    {
        base.Start(onComplete);
        // The step is an asset, not an engine object: the manager owns the listener, so it dies with the scene.
        PlayerInput.OnTouchBegan.Add(Complete, _tutorialManager);
    }

    public override void ForceStop()
    {
        base.ForceStop();
        PlayerInput.OnTouchBegan.Remove(Complete);
    }
}
