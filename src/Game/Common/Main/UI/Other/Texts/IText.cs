using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>One face for the texts that animated-text components write, whichever bridge carries them.</summary>
public interface IText
{
    /// <summary>The drawable behind the text, for colour and raycast settings; none when the bridge is empty.</summary>
    Graphic? Graphic { get; }

    string text { get; set; }

    float preferredHeight { get; }

    float preferredWidth { get; }
}
