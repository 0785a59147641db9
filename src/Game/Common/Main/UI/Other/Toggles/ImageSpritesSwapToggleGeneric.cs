using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>A generic toggle over several images: on shows the pictures the images had at <see cref="Init"/>,
/// off the authored off pictures (one per image).</summary>
public class ImageSpritesSwapToggleGeneric : CustomToggleGeneric
{
    public Image[] _targetImages = [];
    public Sprite?[] _targetImageOffSprite = [];
    public Sprite?[] _targetImageOnSprite = [];

    /// <summary>The images' current pictures become the on pictures (replacing authored ones).</summary>
    public override void Init()
    {
        _targetImageOnSprite = new Sprite?[_targetImages.Length];
        for (int i = 0; i < _targetImages.Length; i++) _targetImageOnSprite[i] = _targetImages[i].Sprite;
        base.Init();
    }

    public override void UpdateState()
    {
        var sprites = IsOn ? _targetImageOnSprite : _targetImageOffSprite;
        for (int i = 0; i < _targetImages.Length && i < sprites.Length; i++) _targetImages[i].Sprite = sprites[i];
    }
}

/// <summary>The same picture swap, authored with grey off pictures.</summary>
public sealed class BlackAndWhiteToggleGeneric : ImageSpritesSwapToggleGeneric
{
}
