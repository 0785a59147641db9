using Engine;

namespace Roadforge.Addons;

/// <summary>A screen that can ask for a visit; it reports each change of that need.</summary>
public interface IAttentionTarget
{
    void AddOnAttentionNeedChange(Action<bool> listener);
    void RemoveOnAttentionNeedChange(Action<bool> listener);

    /// <summary>Raises the change event with the current state.</summary>
    void InitAttentionTarget();
}

/// <summary>A badge that mirrors its target's need for attention.</summary>
public interface IAttentionObject
{
    void Init();
    IAttentionTarget? AttentionTarget { get; }
    void SetAttention(bool active);
}

/// <summary>The red dot: follows its target's reports, and can be held hidden without losing the last state.</summary>
public class AttentionMark : Component, IAttentionObject
{
    public SceneObject? _mark;
    public SceneObject? _attentionTargetGO;

    IAttentionTarget? _attentionTarget;
    bool _attentionState;
    bool _hiden;
    Action<bool>? _listener;

    public IAttentionTarget? AttentionTarget => _attentionTarget;
    public bool AttentionState => _attentionState;
    public bool IsHidden => _hiden;

    public virtual void Init()
    {
        SetAttention(false);
        if (_attentionTargetGO.Alive()) _attentionTarget = _attentionTargetGO.GetComponent<IAttentionTarget>();
        if (_attentionTarget is null) return;
        if (_listener is not null) _attentionTarget.RemoveOnAttentionNeedChange(_listener);
        _listener = SetAttention;
        _attentionTarget.AddOnAttentionNeedChange(_listener);
        _attentionTarget.InitAttentionTarget();
    }

    public virtual void SetAttention(bool active)
    {
        if (_mark.Alive() && active != _mark.ActiveSelf && !_hiden) _mark.SetActive(active);
        _attentionState = active;
    }

    public void HideTemporary()
    {
        if (_mark.Alive()) _mark.SetActive(false);
        _hiden = true;
    }

    public void ShowTemporary()
    {
        if (_mark.Alive()) _mark.SetActive(_attentionState);
        _hiden = false;
    }

    protected override void WhenDestroyed()
    {
        if (_attentionTarget is not null && _listener is not null) _attentionTarget.RemoveOnAttentionNeedChange(_listener);
    }
}

/// <summary>Starts the menu's top-level badges once per menu start.</summary>
public sealed class AttentionSystemRunner
{
    public List<SceneObject> _topAttentionObjects = new();

    public void Run()
    {
        foreach (var obj in _topAttentionObjects)
            if (obj.Alive()) obj.GetComponent<IAttentionObject>()?.Init();
    }
}
