using Engine;
using Engine.Diagnostics;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Common.UI;

/// <summary>Forwards <see cref="IText"/> to the engine's text graphic. An empty bridge reads as an empty text
/// and ignores writes.</summary>
public abstract class TextComponentBridge : IText
{
    public UIText? _component;

    protected TextComponentBridge() { }

    protected TextComponentBridge(UIText component) => _component = component;

    public Graphic? Graphic => _component;

    public string text
    {
        get => _component.Alive() ? _component.Content : "";
        set
        {
            if (_component.Alive()) _component.Content = value;
        }
    }

    public float preferredHeight => _component.Alive() ? _component.PreferredHeight : 0f;

    public float preferredWidth => _component.Alive() ? _component.PreferredWidth : 0f;

    /// <summary>The bridge for the text on the object: plain texts get a <see cref="LegacyTextBridge"/>, texts that
    /// read colour markup an <see cref="AdvancedTextBridge"/>. Without a text the error goes to the log, naming the
    /// object, and the result is none.</summary>
    public static IText? Find(SceneObject obj, string missingTextError)
    {
        if (obj.GetComponent<UIText>() is { } component)
            return component.RichText ? new AdvancedTextBridge(component) : new LegacyTextBridge(component);
        Logger.Error($"{missingTextError} ('{obj.Name}')");
        return null;
    }
}

/// <summary>The bridge over a plain text.</summary>
public sealed class LegacyTextBridge : TextComponentBridge
{
    public LegacyTextBridge() { }

    public LegacyTextBridge(UIText component) : base(component) { }
}

/// <summary>The bridge over a text that reads colour markup.</summary>
public sealed class AdvancedTextBridge : TextComponentBridge
{
    public AdvancedTextBridge() { }

    public AdvancedTextBridge(UIText component) : base(component) { }
}
