using Engine.Effects;
using Engine.Rendering;

namespace Roadforge.Common.UI;

/// <summary>A toggle that swaps a world sprite's picture; an empty picture hides the renderer.</summary>
public sealed class SpriteToggle : CustomToggle
{
    public SpriteRenderer? _spriteRenderer;
    public Sprite? _onSprite;
    public Sprite? _offSprite;

    public override void UpdateState()
    {
        if (_spriteRenderer is null) return;
        _spriteRenderer.Sprite = IsOn ? _onSprite : _offSprite;
        _spriteRenderer.Enabled = _spriteRenderer.Sprite is not null;
    }
}
