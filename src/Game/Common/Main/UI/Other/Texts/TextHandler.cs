using System.Collections;
using Engine;

namespace Roadforge.Common.UI;

/// <summary>A typewriter: prints a text one character at a time and erases it the same way, on game time (a
/// time scale of 0 holds it). The routines run on this component and end with its object.</summary>
public class TextHandler : Component
{
    const string NO_TEXT_ERROR = "[TextHandler] There is no text component attached to gameObject or it's not supported";

    protected IText? _textBridge;
    protected Routine? _textChangeCoroutine;
    protected Action? _textChangeCompletedCallback;
    protected bool _inited;

    public string Text
    {
        get
        {
            if (!_inited) Init();
            return _textBridge?.text ?? "";
        }
        set => SetText(value, true);
    }

    /// <summary>A change routine is held and still running (deactivating the object ends it).</summary>
    public bool IsTextChanging => _textChangeCoroutine is { IsRunning: true };

    public virtual void Init()
    {
        _textBridge = TextComponentBridge.Find(SceneObject, NO_TEXT_ERROR);
        _inited = true;
    }

    /// <summary>Types the text in after what is shown now (callers clear it first). The callback replaces any
    /// earlier one; the full text is written once more at the end.</summary>
    public TextHandler PrintText(string text, float eachSymbolPrintDelay, float firstSymbolPrintDelay, Action? onComplete)
    {
        if (!_inited) Init();
        StopChangeCoroutine(false);
        _textChangeCompletedCallback = onComplete;
        Keep(GetPrintCoroutine(text, eachSymbolPrintDelay, firstSymbolPrintDelay));
        return this;
    }

    /// <summary>Blanks the text character by character, keeping its length so the layout stays, then clears it
    /// and calls the callback.</summary>
    public TextHandler RemoveText(float eachSymbolRemoveDelay, bool leftToRight, float firstSymbolRemoveDelay, Action? onComplete)
    {
        if (!_inited) Init();
        StopChangeCoroutine(false);
        _textChangeCompletedCallback = () => Write("");
        _textChangeCompletedCallback += onComplete;
        Keep(GetRemoveCoroutine(eachSymbolRemoveDelay, leftToRight, firstSymbolRemoveDelay));
        return this;
    }

    public virtual void SetText(string text, bool stopCurrentTextChange)
    {
        if (!_inited) Init();
        if (stopCurrentTextChange) StopChangeCoroutine(false);
        Write(text);
    }

    public bool IsTextEmpty()
    {
        if (!_inited) Init();
        return string.IsNullOrEmpty(_textBridge?.text);
    }

    public void StopChangeCoroutine(bool raiseCompleteCallback)
    {
        bool running = IsTextChanging;
        StopRoutine(_textChangeCoroutine);
        _textChangeCoroutine = null;
        if (!running) return;
        if (raiseCompleteCallback) _textChangeCompletedCallback?.Invoke();
    }

    /// <summary>Ends a running change from outside: with completeChange the stepping stops and the end step runs,
    /// so the final text is written; otherwise nothing happens.</summary>
    public void StopTextChange(bool completeChange)
    {
        if (completeChange) StopChangeCoroutine(raiseCompleteCallback: true);
    }

    public void OnTextChangeEnd()
    {
        _textChangeCoroutine = null;
        _textChangeCompletedCallback?.Invoke();
    }

    /// <summary>Adds to the completion callback a write of the given text.</summary>
    public void AddCallbackCompleteTextSet(string setText) => _textChangeCompletedCallback += () => Write(setText);

    public virtual Routine? GetPrintCoroutine(string text, float eachSymbolPrintDelay, float firstSymbolPrintDelay) =>
        StartRoutine(Print(text, eachSymbolPrintDelay, firstSymbolPrintDelay));

    public virtual Routine? GetRemoveCoroutine(float eachSymbolRemoveDelay, bool leftToRight, float firstSymbolRemoveDelay) =>
        StartRoutine(Remove(eachSymbolRemoveDelay, leftToRight, firstSymbolRemoveDelay));

    // A change can end inside the start call (nothing to type or erase), and its callback may already have
    // started the next one: only a routine still running is the change in progress.
    void Keep(Routine? routine)
    {
        if (routine is { IsRunning: true }) _textChangeCoroutine = routine;
    }

    IEnumerator Print(string text, float eachSymbolPrintDelay, float firstSymbolPrintDelay)
    {
        AddCallbackCompleteTextSet(text);
        if (firstSymbolPrintDelay > 0f) yield return new WaitSeconds(firstSymbolPrintDelay);
        var wait = new WaitSeconds(eachSymbolPrintDelay);
        for (int index = Text.Length; index < text.Length; index++)
        {
            Write(Text + text[index]);
            yield return wait;
        }
        OnTextChangeEnd();
    }

    IEnumerator Remove(float eachSymbolRemoveDelay, bool leftToRight, float firstSymbolRemoveDelay)
    {
        if (firstSymbolRemoveDelay > 0f) yield return new WaitSeconds(firstSymbolRemoveDelay);
        var chars = Text.ToCharArray();
        var wait = new WaitSeconds(eachSymbolRemoveDelay);
        // The last character goes with the final clear, one delay after the last blank.
        for (int step = 0; step < chars.Length - 1; step++)
        {
            chars[leftToRight ? step : chars.Length - 1 - step] = ' ';
            Write(new string(chars));
            yield return wait;
        }
        OnTextChangeEnd();
    }

    void Write(string value)
    {
        if (_textBridge is not null) _textBridge.text = value;
    }
}
