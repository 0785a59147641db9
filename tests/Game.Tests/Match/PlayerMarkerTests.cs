using System.Numerics;
using Engine.Effects;
using Engine.Physics;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The marker that tells the player's car from the bots' in a match.</summary>
public sealed class PlayerMarkerTests : IDisposable
{
    readonly MatchKit _kit = new(MatchKit.ReturningPlayer());

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Only_the_players_car_is_marked_round_it_on_the_road_and_over_it_in_the_race_through_equipping_and_the_next_match()
    {
        Assert.True(_kit.WaitForShop());
        AssertOnlyThePlayersCarIsMarked();

        // Equipping shows and swaps the car's parts; the marker stays.
        var single = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS).ItemsCardMetadata.Keys
            .First(config => config.Shape is { CellsCount: 1 });
        MatchKit.Player.OverrideNextEquipmentDrop([single]);
        _kit.BuyItem();
        MatchKit.Player.Car.AddItem(MatchKit.Player.BoughtItemsHolder!.Items[0].EquipmentItemData!, null);
        Assert.NotEmpty(MatchKit.Player.Car.EquippedItems);
        AssertOnlyThePlayersCarIsMarked();

        // The floating arrow would hide the car's front from the shop camera above; behind the car in the race it
        // floats over the health bar.
        var view = MatchKit.Player.Car.View!;
        var arrow = view._playerMarker!.Transform.Find("Arrow")!.SceneObject.GetComponent<SpriteRenderer>()!;
        _kit.Step(2);
        Assert.False(arrow.Enabled);
        _kit.PressGo();
        Assert.True(_kit.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 60f));
        _kit.Run(2f);
        Assert.True(arrow.Enabled);
        // The lowest point of its bob against the top of the bar.
        var camera = CameraFollower.instance!.CameraComponent;
        var floating = arrow.SceneObject.GetComponent<PlayerMarkerArrow>()!;
        float below = arrow.Transform.LocalPosition.Y - floating._height + floating._bobHeight + arrow.Sprite!.Size.Y / arrow.Sprite.PixelsPerUnit / 2f;
        var arrowBottom = camera.WorldToScreenPoint(arrow.Transform.Position - Vector3.UnitY * below);
        var barRect = (Engine.UI.RectTransform)view._healthBar!.Transform;
        var barTop = camera.WorldToScreenPoint(barRect.Position + Vector3.UnitY * (barRect.Rect.Height * barRect.LocalScale.Y / 2f));
        Assert.True(arrowBottom.Y > barTop.Y, $"the arrow ({arrowBottom}) comes down to the car's health bar ({barTop})");

        _kit.NextMatch();
        Assert.True(_kit.WaitForShop());
        AssertOnlyThePlayersCarIsMarked();
    }

    static void AssertOnlyThePlayersCarIsMarked()
    {
        var owners = MatchKit.Match.CarOwners;
        Assert.True(owners.Count > 1);
        foreach (var owner in owners)
        {
            var car = owner.Car;
            Assert.Equal(owner is Player, car.View!.IsPlayerMarkerVisible);
            if (owner is not Player) continue;

            // It lies on the road under the car and reaches past the car's outline, so it shows round the car
            // without covering any of its parts.
            var marker = car.View._playerMarker!;
            Assert.True(marker.ActiveInHierarchy);
            Assert.Same(car.Transform, marker.Transform.Parent);
            var ring = marker.Transform.Find("Ring")!;
            Assert.InRange(ring.LocalPosition.Y, 0f, 0.1f);
            var up = Vector3.Transform(-Vector3.UnitZ, ring.LocalRotation);
            Assert.True(up.Y > 0.99f, $"the marker faces {up}, not the sky");
            var sprite = ring.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!;
            var size = sprite.Size / sprite.PixelsPerUnit;
            var footprint = car.GetComponent<BoxShape>()!.Size;
            Assert.True(size.X > footprint.X && size.Y > footprint.Z, $"the marker ({size}) does not reach past the car ({footprint})");
        }
    }
}
