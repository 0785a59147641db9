/*
 * Checks skill data as it is loaded, without a rig or any frames. One test feeds a small JSON text
 * to the content library and expects a load error that names the asset and field; the other loads
 * the game's own content and walks through its equipment items.
 */
using Engine.Content;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class SkillContentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_nitro_without_an_effect_time_is_refused_at_load(float effect)
    {
        GameContent.Register();
        var failure = Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(new ContentText("skills.json", $$"""
            { "assets": [ { "id": "N", "type": "ActiveSkillSO", "Type": "Nitro",
              "Config": { "type": "NitroSkillData", "EffectDuration": {{effect}} } } ] }
            """)));
        // The error must point at the nested field by its dotted path, not merely at the asset.
        Assert.Contains(failure.Errors, e => e.AssetId == "N" && e.FieldPath == "Config.EffectDuration");
    }

    [Fact]
    public void Every_skill_item_level_grants_the_skill_of_its_kind()
    {
        var library = GameContent.Load();
        var kinds = new Dictionary<EquipmentType, ActiveSkillTypes>
        {
            [EquipmentType.N2O] = ActiveSkillTypes.Nitro,
            [EquipmentType.OilSpawner] = ActiveSkillTypes.Oil,
            [EquipmentType.BombSpawner] = ActiveSkillTypes.Bomb,
            [EquipmentType.MachineGun] = ActiveSkillTypes.Gun,
        };
        int count = 0;
        foreach (var item in library.All<EquipmentItemConfigSO>())
        {
            // Equipment of other types grants none of these skills and is skipped.
            if (!kinds.TryGetValue(item.Type, out var kind)) continue;
            count++;
            Assert.NotNull(item.Skill);
            Assert.Equal(kind, item.Skill!.Type);
            Assert.True(item.Skill.Config!.ReloadDuration > 0f, item.UniqueKey);
        }
        // Keeps the loop from passing without having checked anything, as it would if no item
        // matched.
        Assert.True(count >= 4);
        Assert.NotNull(library.Get<SkillDevicesSO>(SkillTemplates.DEVICES_ID));
    }
}
