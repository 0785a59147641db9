using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>A toggle that swaps an image's picture; an empty picture hides the image. Clicking its button
/// toggles it.</summary>
public sealed class ImageToggle : CustomToggle
{
    public Button? _buttonReference;
    public Sprite? _onSprite;
    public Sprite? _offSprite;
    public Image? _image;

    public Button? Button => _buttonReference;

    public bool RaycastTarget
    {
        get => _image?.RaycastTarget ?? false;
        set
        {
            if (_image is not null) _image.RaycastTarget = value;
        }
    }

    public void Set(Sprite? offSprite, Sprite? onSprite)
    {
        _offSprite = offSprite;
        _onSprite = onSprite;
        UpdateState();
    }

    public override void UpdateState()
    {
        if (_image is null) return;
        _image.Sprite = IsOn ? _onSprite : _offSprite;
        _image.Enabled = _image.Sprite is not null;
    }

    /// <summary>Takes a missing button or image from this object, as the inspector does when authoring.</summary>
    public void FillMissingReferences()
    {
        _buttonReference ??= GetComponent<Button>();
        _image ??= GetComponent<Image>();
    }

    protected override void InitOnCreate()
    {
        FillMissingReferences();
        base.InitOnCreate();
        _buttonReference?.Clicked.Add(Toggle);
    }
}
