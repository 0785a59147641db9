using System.Numerics;
using Engine.Effects;
using Engine.Physics;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The marker that tells the player's car from the bots' in a match.</summary>
public sealed class PlayerMarkerTests : IDisposable
{
    readonly MatchKit _kit = new(MatchKit.ReturningPlayer());

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Only_the_players_car_carries_the_marker_flat_round_it_through_equipping_and_the_next_match()
    {
        Assert.True(_kit.WaitForShop());
        AssertOnlyThePlayersCarIsMarked();

        // Equipping shows and swaps the car's parts; the marker stays.
        _kit.BuyItem();
        var item = MatchKit.Player.BoughtItemsHolder!.Items[0];
        _kit.DragOnto(item, MatchKit.SpotFor(item)!);
        Assert.NotEmpty(MatchKit.Player.Car.EquippedItems);
        AssertOnlyThePlayersCarIsMarked();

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
            Assert.InRange(marker.Transform.LocalPosition.Y, 0f, 0.1f);
            var up = Vector3.Transform(-Vector3.UnitZ, marker.Transform.LocalRotation);
            Assert.True(up.Y > 0.99f, $"the marker faces {up}, not the sky");
            var sprite = marker.GetComponent<SpriteRenderer>()!.Sprite!;
            var size = sprite.Size / sprite.PixelsPerUnit;
            var footprint = car.GetComponent<BoxShape>()!.Size;
            Assert.True(size.X > footprint.X && size.Y > footprint.Z, $"the marker ({size}) does not reach past the car ({footprint})");
        }
    }
}
