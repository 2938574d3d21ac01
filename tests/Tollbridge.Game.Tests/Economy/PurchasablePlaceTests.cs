/*
 * Checks that a purchasable place hears its purchase controller only while its own scene object is
 * active, using a log of its calls as evidence.
 */
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Tests.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class PurchasablePlaceTests
{
    [Fact]
    public void A_place_is_deaf_while_switched_off_and_listens_once_again_when_switched_back_on()
    {
        using var test = new TestWorld();
        var log = new StartupLog();
        var data = new PlayerData();
        var controller = test.Add("Zone", new AbstractPurchaseController { PlayerData = data, FullPrice = 100 });
        var building = test.Create("Building");
        building.SetActive(false);
        var place = test.Add("Place", new RecordingPlace { PurchaseController = controller, Building = building, Log = log });
        place.Init();

        place.Owner.SetActive(false);
        controller.SetPurchasePaid(false);
        Assert.Equal(new[] { "Place.Init" }, log.Entries);

        // The report made while the place was off is not replayed, so Close comes from the second
        // report alone. Two entries would mean that switching on had subscribed twice.
        place.Owner.SetActive(true);
        controller.SetPurchasePaid(false);
        Assert.Equal(new[] { "Place.Init", "Place.Close" }, log.Entries);

        // The building started inactive, so only the completed purchase can have shown it.
        controller.Pay(100);
        Assert.True(building.ActiveSelf);
    }
}
