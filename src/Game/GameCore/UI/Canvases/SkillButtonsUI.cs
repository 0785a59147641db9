/*
 * Creates the skill buttons under the given canvas and returns them by kind. The outer rect
 * carries the clickable face, while a content child holds the icon, the reload fill and the glow.
 * The ActiveSkillButton is added last because Configure needs those parts to exist already.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using static Roadforge.Screens.ScreensUI;

namespace Roadforge.Screens;

/// <summary>Builds the race HUD's skill buttons: one round button per skill kind in a column at the right edge,
/// above the steering pad, each with its icon, an emptying reload fill and a blinking glow.</summary>
public static class SkillButtonsUI
{
    public const float SIZE = 170f;

    /// <summary>
    /// The order is also the layout, from the bottom up: Nitro sits at 330, Gun at 530, Bomb at 730
    /// and Oil at 930. The step of 200 leaves 30 between buttons of 170.
    /// </summary>
    static readonly ActiveSkillTypes[] s_order = { ActiveSkillTypes.Nitro, ActiveSkillTypes.Gun, ActiveSkillTypes.Bomb, ActiveSkillTypes.Oil };

    /// <summary>The first level's skill asset of a kind ("Skill.nitro.0", ...), when the content has it.</summary>
    static ActiveSkillSO? FirstLevelSkill(ActiveSkillTypes kind) =>
        GameContent.Library.TryGet<ActiveSkillSO>("Skill." + kind.ToString().ToLowerInvariant() + ".0", out var skill) ? skill : null;

    public static Dictionary<ActiveSkillTypes, ActiveSkillButton> Build(Transform canvas)
    {
        var buttons = new Dictionary<ActiveSkillTypes, ActiveSkillButton>();
        for (int i = 0; i < s_order.Length; i++)
        {
            var kind = s_order[i];
            var rect = Rect("Skill " + kind, canvas, BottomRight, new Vector2(-120f, 330f + i * 200f), new Vector2(SIZE, SIZE));
            var face = rect.SceneObject.AddComponent<Image>();
            face.Sprite = SkillArt.Button;
            var button = rect.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;

            // The visuals share one child apart from the face, so they can be moved or scaled as a
            // group without changing the click area.
            var content = Rect("Content", rect, Center, Vector2.Zero, new Vector2(SIZE, SIZE));
            var icon = Rect("Icon", content, Center, new Vector2(0f, 6f), new Vector2(SIZE * 0.7f, SIZE * 0.7f)).SceneObject.AddComponent<Image>();
            icon.Sprite = SkillArt.Icon(kind);
            icon.RaycastTarget = false;

            // Uses the face's own sprite and size, so the dark radial fill covers exactly the
            // round button.
            var fill = Rect("Reload", content, Center, Vector2.Zero, new Vector2(SIZE, SIZE)).SceneObject.AddComponent<Image>();
            fill.Sprite = SkillArt.Button;
            fill.Color = new Color(0.05f, 0.05f, 0.1f, 0.65f);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.RaycastTarget = false;

            // At 1.1 times the size, 187 against 170, the glow reaches past the face as a rim. It
            // starts with alpha 0 and so is unseen until something raises it.
            var glow = Rect("Effect", content, Center, Vector2.Zero, new Vector2(SIZE * 1.1f, SIZE * 1.1f)).SceneObject.AddComponent<Image>();
            glow.Sprite = SkillArt.Button;
            glow.Color = new Color(1f, 1f, 1f, 0f);
            glow.RaycastTarget = false;

            var skillButton = rect.SceneObject.AddComponent<ActiveSkillButton>();
            // The skill is null when the content lacks that asset; the button is built and
            // returned all the same.
            skillButton.Configure(FirstLevelSkill(kind), fill, glow, content, Engine.HapticPreset.LightImpact);
            buttons[kind] = skillButton;
        }
        return buttons;
    }
}
