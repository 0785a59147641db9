using Engine;
using Engine.Content;
using Newtonsoft.Json;

namespace Roadforge.Addons;

/// <summary>An authored tutorial: ordered steps run one after another. The asset keeps its step index and running
/// flag for as long as it stays loaded, so a scene change does not reset a tutorial that is still marked running.</summary>
public class Tutorial : IValidated
{
    public static readonly Signal<Tutorial> OnStart = new();
    public static readonly Signal<Tutorial> OnComplete = new();
    public static readonly Signal<TutorialStep> OnStepStart = new();
    public static readonly Signal<TutorialStep> OnStepComplete = new();

    [JsonProperty] string _id = "";
    [JsonProperty] bool _showOnlyOnce = true;
    [JsonProperty] bool _sendToAnalytics = true;
    [JsonProperty] Tutorial? _nextAutoRunTutorial;
    [JsonProperty] List<TutorialStep> _steps = new();

    int _stepIndex;
    bool _inProgress;

    public string Id => _id;
    public bool ShowOnlyOnce => _showOnlyOnce;
    public bool SendToAnalytics => _sendToAnalytics;
    public Tutorial? NextAutoRunTutorial => _nextAutoRunTutorial;

    public IReadOnlyList<TutorialStep> Steps => _steps;
    public int StepIndex => _stepIndex;
    public bool InProgress => _inProgress;

    public Tutorial() { }

    /// <summary>A tutorial made in code (tests, tools); authored ones come from the content files.</summary>
    public Tutorial(string id, IEnumerable<TutorialStep> steps, bool showOnlyOnce = true, Tutorial? nextAutoRun = null, bool sendToAnalytics = true)
    {
        _id = id;
        _steps = steps.ToList();
        _showOnlyOnce = showOnlyOnce;
        _nextAutoRunTutorial = nextAutoRun;
        _sendToAnalytics = sendToAnalytics;
    }

    public virtual void Start()
    {
        if (_inProgress || _steps.Count == 0) return;
        if ((uint)_stepIndex >= (uint)_steps.Count) _stepIndex = 0;
        _inProgress = true;
        _steps[_stepIndex].Start(OnStepCompleted);
        OnStart.Raise(this);
    }

    /// <summary>Moves the step index; a running tutorial stops its step and starts the new one (or completes when
    /// the index runs past the end).</summary>
    public void SkipSteps(int amount)
    {
        if (!_inProgress)
        {
            // A resting index always names a step, so the next start has one to run.
            _stepIndex = Math.Clamp(_stepIndex + amount, 0, Math.Max(0, _steps.Count - 1));
            return;
        }
        _steps[_stepIndex].ForceStop();
        _stepIndex = Math.Max(0, _stepIndex + amount);
        StartStepOrComplete();
    }

    public void OnStepCompleted()
    {
        // A late call from a step of a run that has already ended.
        if (!_inProgress || (uint)_stepIndex >= (uint)_steps.Count) return;
        OnStepComplete.Raise(_steps[_stepIndex]);
        _stepIndex++;
        StartStepOrComplete();
    }

    /// <summary>Stops without completing: no event, back to the first step.</summary>
    public void ForceStop()
    {
        _inProgress = false;
        if ((uint)_stepIndex < (uint)_steps.Count) _steps[_stepIndex].ForceStop();
        _stepIndex = 0;
    }

    /// <summary>Back to rest: first step, not running, every step and tool record forgetting its last run. The assets
    /// live for the whole process, so tests (and a fresh load) start from here.</summary>
    public void ResetRuntimeState()
    {
        _inProgress = false;
        _stepIndex = 0;
        foreach (var step in _steps) step?.ResetRuntimeState();
    }

    /// <summary>Resets every tutorial asset of the loaded content.</summary>
    public static void ResetAllRuntimeStates(ContentLibrary library)
    {
        foreach (var tutorial in library.All<Tutorial>()) tutorial.ResetRuntimeState();
    }

    void StartStepOrComplete()
    {
        if (_stepIndex < _steps.Count)
        {
            var step = _steps[_stepIndex];
            step.Start(OnStepCompleted);
            OnStepStart.Raise(step);
            return;
        }
        _stepIndex = 0;
        _inProgress = false;
        OnComplete.Raise(this);
    }

    public override string ToString() => GetType().Name + " '" + _id + "'";

    public virtual void Validate(ValidationReport report)
    {
        if (string.IsNullOrEmpty(_id)) report.Error(nameof(_id), "must not be empty: it is the id recorded as completed");
        report.NotEmpty(nameof(_steps), _steps);
        for (int i = 0; i < _steps.Count; i++)
            if (_steps[i] is null) report.Error($"{nameof(_steps)}[{i}]", "must not be null");
    }
}
