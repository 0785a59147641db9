using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>A template of one kind of load screen; the kind is set on every screen it builds.</summary>
public sealed class LoadScreenTemplate
{
    public LoadScreenTemplate(LoadScreens type, string name, Func<SceneObject, LoadScreen> build)
    {
        Type = type;
        Template = new Template(name, root => build(root)._type = type, ui: true);
    }

    public LoadScreens Type { get; }
    public Template Template { get; }

    public LoadScreen Instantiate(Transform parent) => Template.Instantiate<LoadScreen>(parent);

    public override string ToString() => $"{Type} load screen template";
}

/// <summary>The game's three load screens, drawn in code: a dark cover that fades in, a cover that fills in
/// from the left and empties to the right, and a cover whose turning square hole closes.</summary>
public static class LoadScreenTemplates
{
    /// <summary>Above every game canvas.</summary>
    public const int SORT_ORDER = 1000;

    // A square this wide still covers a tall phone screen's diagonal, so the open hole shows the whole scene.
    const float CUTOUT_OPEN_SIZE = 2800f;

    public static readonly Color CoverColor = new(0.07f, 0.08f, 0.11f);

    public static readonly LoadScreenTemplate FadeInOut = new(LoadScreens.FadeInOut, "FadeInOutLoadScreen", root =>
    {
        var screen = root.AddComponent<FadeInOutLoadScreen>();
        AddCanvas(root);
        root.AddComponent<CanvasGroup>();
        screen._backgroundImage = AddCover(root);
        return screen;
    });

    public static readonly LoadScreenTemplate ImageFillInOut = new(LoadScreens.ImageFillInOut, "ImageFillLoadScreen", root =>
    {
        var screen = root.AddComponent<ImageFillOutIn>();
        AddCanvas(root);
        var fill = AddCover(root);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        screen._fillImage = fill;
        return screen;
    });

    public static readonly LoadScreenTemplate CutoutCube = new(LoadScreens.CutoutCube, "CutoutLoadScreen", root =>
    {
        var screen = root.AddComponent<CutoutLoadScreen>();
        AddCanvas(root);
        var background = AddCover(root);
        var hole = (RectTransform)SceneObject.CreateUI("Cutout", background.Transform).Transform;
        hole.SizeDelta = new Vector2(CUTOUT_OPEN_SIZE);
        background.SceneObject.AddComponent<InvertedMask>().Holes.Add(hole);
        screen._background = background;
        screen._cutoutMask = hole;
        screen._endRotationOffset = MathUtil.AngleAxis(135f, Vector3.UnitZ);
        return screen;
    });

    public static LoadScreenTemplate[] All() => [FadeInOut, ImageFillInOut, CutoutCube];

    // Its own overlay canvas over everything; the raycaster lets the cover catch touches while it shows.
    static void AddCanvas(SceneObject root)
    {
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasRaycaster>();
    }

    static Image AddCover(SceneObject root)
    {
        var cover = SceneObject.CreateUI("Cover", root.Transform);
        ((RectTransform)cover.Transform).Stretch();
        var image = cover.AddComponent<Image>();
        image.Color = CoverColor;
        return image;
    }
}
