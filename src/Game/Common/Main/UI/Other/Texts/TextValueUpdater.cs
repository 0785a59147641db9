using System.Globalization;
using Engine;
using Engine.Tweening;
using UIText = Engine.UI.Text;

namespace Roadforge.Common.UI;

/// <summary>A number text that counts smoothly toward a new value, by default on real time; the count ends
/// with the updater. Numbers are written in the invariant culture.</summary>
public class TextValueUpdater : Component
{
    public enum UpdateTextStrategies
    {
        ValueAsItIs = 0,
        ValueFormat = 1,
        Value1k1m1b = 2,
    }

    const string NO_TEXT_ERROR = "[TextValueUpdater] There is no text component attached to gameObject or it's not supported";

    public UpdateTextStrategies _updateTextStrategy = UpdateTextStrategies.ValueAsItIs;

    /// <summary>The number format of <see cref="UpdateTextStrategies.ValueFormat"/> and <see cref="UpdateTextStrategies.Value1k1m1b"/>.</summary>
    public string ValueFormat = "0.00";

    public bool _updateInUnscaledTime = true;

    /// <summary>Seconds of a count asked with a negative duration.</summary>
    public float _changeDuration = 2f;

    /// <summary>The text written; found on the object when the updater is created unless set.</summary>
    public IText? _textBridge;

    float _currentValue;
    Tween _updateTween;
    Action? _updateTextStrategyFunc;

    /// <summary>The number shown, at every moment of a count.</summary>
    public float CurrentValue => _currentValue;

    public float ChangeDuration => _changeDuration;

    public IText? TextBridge => _textBridge;

    protected sealed override void WhenCreated() => InitOnCreate();

    /// <summary>The start-up step when the object is created. Overrides call the base first.</summary>
    protected virtual void InitOnCreate() => Init();

    public void Init()
    {
        _textBridge ??= TextComponentBridge.Find(SceneObject, NO_TEXT_ERROR);
        _updateTextStrategyFunc = _updateTextStrategy switch
        {
            UpdateTextStrategies.ValueFormat => () => Write(_currentValue.ToString(ValueFormat, CultureInfo.InvariantCulture)),
            UpdateTextStrategies.Value1k1m1b => () => Write(ESimpleTypes.ConvertNumberTo1k1m1b((int)_currentValue, ValueFormat)),
            _ => () => Write(_currentValue.ToString(CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>Counts from the number shown to the target; a negative duration means <see cref="ChangeDuration"/>.
    /// The returned tween is the count itself.</summary>
    public Tween UpdateTextSmooth(float targetValue, float duration = -1f, bool completeOldIfRunning = false)
    {
        _updateTween.SafeKill(completeOldIfRunning);
        if (!(duration >= 0f)) duration = _changeDuration;
        _updateTween = Tweens.To(() => _currentValue, v =>
            {
                _currentValue = v;
                WriteValue();
            }, targetValue, duration)
            .InRealTime(_updateInUnscaledTime)
            .TiedTo(this)
            .WhenCompleted(() =>
            {
                _currentValue = targetValue;
                WriteValue();
            });
        return _updateTween;
    }

    public void UpdateTextInstant(float targetValue)
    {
        _updateTween.SafeKill();
        _currentValue = targetValue;
        WriteValue();
    }

    /// <summary>Stops a running count; with complete it first jumps to its end.</summary>
    public void StopUpdate(bool complete) => _updateTween.SafeKill(complete);

    /// <summary>Whether the inspector shows <see cref="ValueFormat"/>.</summary>
    public bool NeedShowValueFormatField() =>
        _updateTextStrategy is UpdateTextStrategies.ValueFormat or UpdateTextStrategies.Value1k1m1b;

    /// <summary>Picking a bridge kind in the inspector builds a bridge of that kind over the object's text.</summary>
    public void OnTextBridgeSetEditor(IText newValue)
    {
        if (GetComponent<UIText>() is not { } component) return;
        _textBridge = newValue switch
        {
            AdvancedTextBridge => new AdvancedTextBridge(component),
            LegacyTextBridge => new LegacyTextBridge(component),
            _ => _textBridge,
        };
    }

    void WriteValue()
    {
        if (_updateTextStrategyFunc is null) Init();
        _updateTextStrategyFunc!();
    }

    void Write(string value)
    {
        if (_textBridge is not null) _textBridge.text = value;
    }
}
