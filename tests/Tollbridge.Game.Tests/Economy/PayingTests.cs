/*
 * Checks the two components that pay for zones, PurchaseHandler and PlayerPurchase, mostly against
 * the same rules. A test puts a character and a zone at the origin, so stepping the world starts
 * the purchase; the helpers at the end build the character, and Payer picks the component. Results
 * are read from the zone's price, the money in PlayerData and the purchase-ended channel, which
 * only PlayerPurchase is given. Leaving or dying stops payment but keeps what was already paid.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class PayingTests
{
    /// <summary>
    /// At price 23, four steps of five leave 3, less than another step, so the rest goes one by
    /// one. With 3 money a five is out of reach from the start, so 50 falls by ones and stops at
    /// 47.
    /// </summary>
    [Theory]
    // price, money, remaining prices frame by frame, final price
    [InlineData(23, 100, new[] { 18, 13, 8, 3, 2, 1, 0 }, 0)]
    [InlineData(50, 3, new[] { 49, 48, 47 }, 47)]
    public void The_handler_pays_in_steps_of_five_then_one_a_frame_until_the_price_or_the_money_runs_out(int price, int money, int[] steps, int final)
    {
        using var test = new TestWorld();
        var (data, handler) = Handler(test, money);
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = price, PlayerData = data }, Vector3.Zero);
        var prices = new List<int>();
        var frames = new List<int>();
        zone.PriceUpdated += (_, p) =>
        {
            prices.Add(p);
            frames.Add(test.FrameCount);
        };

        test.StepSeconds(1f);

        Assert.Equal(steps, prices);
        Assert.Equal(final, zone.Price);
        // What left the player must equal what came off the price: 100 - 23 = 77 in the first
        // case, 3 - 3 = 0 in the second.
        Assert.Equal(money - (price - final), data.MoneyCount);
        // Consecutive frame numbers show that no frame is skipped and that no two payments share
        // one.
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.Equal(frames[i - 1] + 1, frames[i]);
        }

        // The handler lets go of the zone in both cases, even when the price is not fully paid and
        // the body still stands there.
        Assert.False(handler.IsPaying);
        Assert.Null(handler.CurrentPurchaseController);
    }

    [Theory]
    // which paying component
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_price_purchase_with_too_little_money_takes_nothing(bool playerPurchase)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(40);
        Payer(test, data, playerPurchase);
        var zone = EconomyRig.Zone(test, new WholePriceController { FullPrice = 50, PlayerData = data }, Vector3.Zero);
        test.StepSeconds(0.5f);
        // The body has stood in the zone for half a second with 40 of the 50 needed; no part of it
        // may be taken or counted as spent.
        Assert.Equal((40, 50, 0), (data.MoneyCount, zone.Price, data.MoneySpentCount));

        // Raises the money to 60 without moving the body, so the purchase has to start from where
        // it stands and leaves 10.
        data.AddMoney(20);
        test.StepSeconds(0.2f);
        Assert.Equal((10, 0, true), (data.MoneyCount, zone.Price, zone.PurchasePaid));
    }

    [Theory]
    // which paying component, what the zone is
    [InlineData(false, "paid")]
    [InlineData(false, "full health")]
    [InlineData(true, "paid")]
    [InlineData(true, "full health")]
    public void Standing_in_a_zone_that_is_paid_or_not_purchasable_starts_nothing(bool playerPurchase, string kind)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(100);
        Payer(test, data, playerPurchase);
        // The health zone cannot be purchased because the data starts with full health, 10 of 10.
        AbstractPurchaseController zone = kind == "paid"
            ? EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 10, PlayerData = data }, Vector3.Zero)
            : EconomyRig.Zone(test, new HealthPurchaseController { PlayerData = data }, Vector3.Zero);
        if (kind == "paid")
        {
            zone.SetPurchasePaid(true);
        }

        // Listening starts after the zone is marked paid, so only updates caused by the paying
        // component are counted.
        var heard = 0;
        zone.PriceUpdated += (_, _) => heard++;
        test.StepSeconds(0.5f);
        Assert.Equal((100, 0), (data.MoneyCount, heard));
    }

    [Fact]
    public void The_player_purchase_completes_a_zone_at_price_zero_without_money_and_reports_it_ended()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        var (purchase, ended) = PlayerPurchaseOn(test, data);
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 0, PlayerData = data }, Vector3.Zero);
        // No unit has to be paid and none is available, so completion cannot depend on a payment
        // being made.
        test.Step(3);
        Assert.True(zone.PurchasePaid);
        Assert.Equal(new[] { zone }, ended);
        Assert.Null(purchase.CurrentPurchase);
    }

    [Fact]
    public void The_player_purchase_pays_one_unit_a_frame_and_reports_the_purchase_ended_when_it_completes()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(100);
        var (purchase, ended) = PlayerPurchaseOn(test, data);
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 30, PlayerData = data }, Vector3.Zero);
        var frames = new HashSet<int>();
        // Add returns false for a frame already in the set, so a second unit paid in the same
        // frame fails right here.
        zone.PriceUpdated += (_, _) => Assert.True(frames.Add(test.FrameCount), "two units in one frame");

        // Thirty units need thirty frames; the limit of 60 leaves time for the touch to be
        // noticed.
        Assert.True(test.StepUntil(() => zone.PurchasePaid, 60));
        Assert.Equal(70, data.MoneyCount);
        Assert.Equal(30, frames.Count);
        Assert.Equal(new[] { zone }, ended);
        // The body still stands in the zone, so this is reset by the completed purchase and not by
        // walking away.
        Assert.False(purchase.NearPurchase);
    }

    [Theory]
    // which paying component
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_out_of_the_zone_ends_the_purchase_and_the_price_stays_where_it_got_to(bool playerPurchase)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(1000);
        var body = Payer(test, data, playerPurchase);
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 900, PlayerData = data }, Vector3.Zero);
        test.Step(10);
        // Makes sure payment is under way but unfinished; otherwise the checks after leaving would
        // prove nothing.
        Assert.InRange(zone.Price, 1, 899);

        body.Transform.Position = new Vector3(5f, 0f, 0f);
        // Gives the physics time to report the exit before the price is noted, as a unit may still
        // be paid until then.
        test.Step(2);
        var left = zone.Price;
        test.Step(10);
        Assert.Equal(left, zone.Price);
        // Money and price stop together: if the price got to 860, for instance, 40 were paid and
        // 960 remain.
        Assert.Equal(1000 - (900 - left), data.MoneyCount);
    }

    [Theory]
    // which paying component
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_dies_in_a_zone_stops_paying_until_it_is_back_on_its_feet(bool playerPurchase)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(1000);
        var channel = new AbstractPurchaseControllerEventMediator();
        var ended = new List<AbstractPurchaseController>();
        channel.ValueChanged.AddListener(ended.Add);
        // Walkable ground for the NavAgent that is added to the body along with the Player.
        var ground = test.Add<NavSurface>("Island");
        ground.Shape = NavShape.Circle;
        ground.Radius = 10f;
        var body = Payer(test, data, playerPurchase, channel);
        body.AddComponent(new NavAgent { UpdateRotation = false });
        var player = body.AddComponent(new Player { PlayerData = data });
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 900, PlayerData = data }, Vector3.Zero);

        test.StepSeconds(0.6f);
        Assert.InRange(zone.Price, 1, 899);

        player.Damage(1f);
        test.Step(2);
        // Noted two steps after the hit, when payment must have stopped; both values have to stay
        // the same until the player is up again.
        var (price, money) = (zone.Price, data.MoneyCount);

        // The last pack launched before the fall lands; no new one takes off from the fallen body.
        test.StepSeconds(0.3f);
        for (var frame = 0; frame < 60; frame++)
        {
            test.Step();
            Assert.DoesNotContain(test.World.FindObjectsOfType<MoneyPack>(), pack => pack.IsMoving);
        }

        // The 1.5 s taken off makes up for the time already stepped since the hit, so the player
        // must still be dead when this returns.
        test.StepSeconds(PlayerDieState.DeathDuration - 1.5f);
        Assert.True(player.IsDead);
        Assert.Equal((price, money), (zone.Price, data.MoneyCount));
        // Only PlayerPurchase was given the channel. Dying must report the unfinished purchase as
        // ended, and just once.
        if (playerPurchase)
        {
            Assert.Equal(new AbstractPurchaseController[] { zone }, ended);
        }

        // Back on its feet where it fell, still in the zone: paying picks up again.
        Assert.True(test.StepUntil(() => !player.IsDead, 120));
        // The body has not moved, so payment has to resume without the zone being entered again.
        test.Step(10);
        Assert.True(zone.Price < price);
    }

    private static (PlayerData Data, PurchaseHandler Handler) Handler(TestWorld test, int money)
    {
        var data = EconomyRig.Data(money);
        var body = EconomyRig.Character(test, Vector3.Zero);
        var stack = EconomyRig.Stack(test, data);
        var handler = body.AddComponent(new PurchaseHandler { PayZoneMask = LayerMask.FromLayer(EconomyRig.ZoneLayer), PlayerData = data, ResourcePoint = stack });
        return (data, handler);
    }

    /// <summary>
    /// The returned list fills by itself as the channel reports ended purchases, so callers only
    /// have to compare it.
    /// </summary>
    private static (PlayerPurchase Purchase, List<AbstractPurchaseController> Ended) PlayerPurchaseOn(TestWorld test, PlayerData data)
    {
        var body = EconomyRig.Character(test, Vector3.Zero);
        var stack = EconomyRig.Stack(test, data);
        var channel = new AbstractPurchaseControllerEventMediator();
        var ended = new List<AbstractPurchaseController>();
        channel.ValueChanged.AddListener(ended.Add);
        var purchase = body.AddComponent(new PlayerPurchase { PayZoneMask = LayerMask.FromLayer(EconomyRig.ZoneLayer), ResourcePoint = stack, PurchaseEndedEventMediator = channel });
        return (purchase, ended);
    }

    /// <summary>
    /// The channel reaches PlayerPurchase only; with PurchaseHandler it is ignored, and a list
    /// listening to it stays empty.
    /// </summary>
    private static SceneObject Payer(TestWorld test, PlayerData data, bool playerPurchase, AbstractPurchaseControllerEventMediator? ended = null)
    {
        var body = EconomyRig.Character(test, Vector3.Zero);
        var stack = EconomyRig.Stack(test, data);
        var mask = LayerMask.FromLayer(EconomyRig.ZoneLayer);
        if (playerPurchase)
        {
            body.AddComponent(new PlayerPurchase { PayZoneMask = mask, ResourcePoint = stack, PurchaseEndedEventMediator = ended });
        }
        else
        {
            body.AddComponent(new PurchaseHandler { PayZoneMask = mask, PlayerData = data, ResourcePoint = stack });
        }

        return body;
    }

    /// <summary>A purchase paid in one go, as a companion's is.</summary>
    private sealed class WholePriceController : AbstractPurchaseController
    {
        /// <summary>
        /// The only difference from the base class, and what makes both components wait for the
        /// full price where they would otherwise pay in parts.
        /// </summary>
        public override bool IsFullPriceRequired => true;
    }
}
