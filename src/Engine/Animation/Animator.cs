namespace Engine;

/// <summary>One named state of an animator layer: a clip of a length that loops or holds its end,
/// and what it does to the scene at a normalised time (0 at the start, 1 at the end of one pass).</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length = 1f, bool loop = true, Action<float>? apply = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }

    /// <summary>Seconds per pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public Action<float>? Apply { get; }
}

/// <summary>A set of states of which one plays at a time.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, params AnimationState[] states)
    {
        Name = name;
        States = states;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationState> States { get; }
    public AnimationState? Current { get; internal set; }

    /// <summary>Jumps to a state from whatever plays when a trigger is set and the condition holds; the trigger is
    /// used up. Checked in the order added, once per frame before the states advance.</summary>
    public List<AnyStateTransition> AnyStateTransitions { get; } = new();

    /// <summary>Passes played of the current state: 0.5 is halfway through the first pass, 1.5 halfway through the second.</summary>
    public float NormalizedTime { get; internal set; }

    public AnimationState? Find(string stateName)
    {
        foreach (var s in States)
            if (s.Name == stateName) return s;
        return null;
    }
}

/// <summary>A jump to <paramref name="Target"/> from any state, on a trigger and an optional condition on the
/// animator's parameters.</summary>
public sealed record AnyStateTransition(int Trigger, string Target, Func<Animator, bool>? Condition = null);

/// <summary>Plays named states on layers, advancing each layer's current state by scaled frame time. Named
/// parameters (whole numbers, numbers, flags and triggers) drive the layers' transitions.</summary>
public sealed class Animator : Component
{
    static readonly Dictionary<string, int> s_parameterIds = new(StringComparer.Ordinal);

    readonly List<AnimatorLayer> _layers = new();
    readonly Dictionary<int, int> _integers = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, bool> _bools = new();
    readonly HashSet<int> _triggers = new();

    /// <summary>The id of a parameter name, the same for the whole run.</summary>
    public static int ParameterId(string name)
    {
        if (!s_parameterIds.TryGetValue(name, out int id)) s_parameterIds[name] = id = s_parameterIds.Count + 1;
        return id;
    }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Multiplies the playback rate of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public void AddLayer(AnimatorLayer layer) => _layers.Add(layer);

    /// <summary>Replaces every layer (another set of clips and transitions); the parameters stay.</summary>
    public void UseLayers(IEnumerable<AnimatorLayer> layers)
    {
        _layers.Clear();
        _layers.AddRange(layers);
    }

    public void SetInteger(int id, int value) => _integers[id] = value;
    public int GetInteger(int id) => _integers.GetValueOrDefault(id);
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(int id) => _floats.GetValueOrDefault(id);
    public void SetBool(int id, bool value) => _bools[id] = value;
    public bool GetBool(int id) => _bools.GetValueOrDefault(id);

    /// <summary>Set until a transition uses it up (or it is reset).</summary>
    public void SetTrigger(int id) => _triggers.Add(id);
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    public bool HasState(int layer, string stateName) =>
        (uint)layer < (uint)_layers.Count && _layers[layer].Find(stateName) is not null;

    /// <summary>Plays a state from the given normalised time, on the given layer or, with layer −1, on the first
    /// layer that has it. False when no such state exists.</summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Find(stateName);
            if (state is null) continue;
            _layers[i].Current = state;
            _layers[i].NormalizedTime = normalizedTime;
            Show(state, normalizedTime);
            return true;
        }
        return false;
    }

    public float GetCurrentStateNormalizedTime(int layer = 0) =>
        (uint)layer < (uint)_layers.Count ? _layers[layer].NormalizedTime : 0f;

    protected internal override void EveryFrame()
    {
        for (int i = 0; i < _layers.Count; i++) TakeTransition(i);
        foreach (var layer in _layers)
        {
            if (layer.Current is not { } state) continue;
            if (state.Length > 0f) layer.NormalizedTime += Time.DeltaTime * Speed / state.Length;
            Show(state, layer.NormalizedTime);
        }
    }

    void TakeTransition(int layer)
    {
        foreach (var transition in _layers[layer].AnyStateTransitions)
        {
            if (!_triggers.Contains(transition.Trigger) || !(transition.Condition?.Invoke(this) ?? true)) continue;
            _triggers.Remove(transition.Trigger);
            Play(transition.Target, layer);
            return;
        }
    }

    static void Show(AnimationState state, float normalizedTime)
    {
        float pass = state.Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathUtil.Clamp01(normalizedTime);
        state.Apply?.Invoke(pass);
    }
}
