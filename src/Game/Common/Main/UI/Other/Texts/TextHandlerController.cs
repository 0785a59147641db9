using Engine;

namespace Roadforge.Common.UI;

/// <summary>Each time it is enabled, types its text in, waits a second and blanks it out again.</summary>
public sealed class TextHandlerController : Component
{
    /// <summary>The typewriter; the one on this object unless set.</summary>
    public TextHandler? _textHandler;
    public string _text = "";
    public float _printDelay = 0.5f;
    public float _removeDelay = 0.5f;

    protected override void WhenEnabled()
    {
        _textHandler ??= GetComponent<TextHandler>();
        if (_textHandler is null) return;
        var handler = _textHandler;
        handler.SetText("", true);
        handler.PrintText(_text, _printDelay, 0f, () => handler.RemoveText(_removeDelay, true, 1f, null));
    }
}
