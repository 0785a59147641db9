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

    /// <summary>Passes played of the current state: 0.5 is halfway through the first pass, 1.5 halfway through the second.</summary>
    public float NormalizedTime { get; internal set; }

    public AnimationState? Find(string stateName)
    {
        foreach (var s in States)
            if (s.Name == stateName) return s;
        return null;
    }
}

/// <summary>Plays named states on layers, advancing each layer's current state by scaled frame time.</summary>
public sealed class Animator : Component
{
    readonly List<AnimatorLayer> _layers = new();

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Multiplies the playback rate of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public void AddLayer(AnimatorLayer layer) => _layers.Add(layer);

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
        foreach (var layer in _layers)
        {
            if (layer.Current is not { } state) continue;
            if (state.Length > 0f) layer.NormalizedTime += Time.DeltaTime * Speed / state.Length;
            Show(state, layer.NormalizedTime);
        }
    }

    static void Show(AnimationState state, float normalizedTime)
    {
        float pass = state.Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathUtil.Clamp01(normalizedTime);
        state.Apply?.Invoke(pass);
    }
}
