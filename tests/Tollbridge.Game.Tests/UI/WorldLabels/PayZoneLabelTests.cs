/*
 * Checks the signs on pay zones and stores against the purchase controllers behind them. Most
 * tests build a Zone, which joins a controller, two canvases, a price text and a ring under one
 * label, then pay or reset through the controller and read what the label shows. Changes reach the
 * label inside the call, so these tests need no step. Squad-gated zones and stores have label
 * components of their own and are built inline. The last test runs a whole zone with a paying
 * character to measure allocations.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Tests.Economy;
using Tollbridge.Game.UI.WorldLabels;
using Xunit;

namespace Tollbridge.Game.Tests.UI.WorldLabels;

public sealed class PayZoneLabelTests
{
    private sealed class Zone
    {
        /// <summary>
        /// The label goes on last, once the parts it refers to exist, and shows the price straight
        /// away. It sits on the zone's root, outside the two canvases it hides, so it can bring
        /// them back when a purchase is undone.
        /// </summary>
        public Zone(TestWorld test, int price, PlayerData? data = null, bool showFree = false)
        {
            Data = data ?? EconomyRig.Data(10_000, 100_000);
            var obj = test.Create("Zone");
            Controller = obj.AddComponent(new DefaultPurchaseController { FullPrice = price, PlayerData = Data });
            Bottom = test.Create("Bottom", obj.Transform);
            Side = test.Create("Side", obj.Transform);
            Price = test.Create("Price", Bottom.Transform).AddComponent<TextLabel>();
            Ring = test.Create("Ring", Bottom.Transform).AddComponent(new Image { Type = ImageType.Filled });
            Label = obj.AddComponent(new CircularPayZoneUIController { PurchaseController = Controller, PayZoneBottomCanvas = Bottom, PayZoneSideCanvas = Side, PriceTag = Price, ProgressBar = Ring, ShowFreeAtZero = showFree });
        }

        public PlayerData Data { get; }

        public DefaultPurchaseController Controller { get; }

        public SceneObject Bottom { get; }

        public SceneObject Side { get; }

        public TextLabel Price { get; }

        public Image Ring { get; }

        public CircularPayZoneUIController Label { get; }
    }

    /// <summary>
    /// The text is what is still owed and the ring is the share already paid: 200 paid of 500
    /// leaves "300" and fills 200 / 500 = 0.4. The last case, 1234 - 34, shows that "1200" carries
    /// no thousands separator.
    /// </summary>
    [Theory]
    [InlineData(500, 200, "300", 0.4f)]
    [InlineData(500, 0, "500", 0f)]
    [InlineData(500, 499, "1", 0.998f)]
    [InlineData(1234, 34, "1200", 0.02755f)]
    public void The_price_reads_as_a_plain_number_and_the_ring_fills_with_the_share_paid(int full, int paid, string text, float fill)
    {
        using var test = new TestWorld();
        var zone = new Zone(test, full);
        // With nothing paid, Pay is not called at all, so that case checks what the label shows
        // from its creation.
        if (paid > 0)
        {
            zone.Controller.Pay(paid);
        }

        Assert.Equal(text, zone.Price.Text);
        Assert.Equal(fill, zone.Ring.FillAmount, 3);
    }

    /// <summary>
    /// The share is (full - price) / full, so 500 with 300 owed gives 0.4. A full price of zero
    /// cannot be divided by and is decided by what is owed: nothing owed gives a full ring, 100
    /// owed an empty one.
    /// </summary>
    [Theory]
    [InlineData(500f, 300, 0.4f)]
    [InlineData(500f, 500, 0f)]
    [InlineData(500f, 0, 1f)]
    [InlineData(0f, 0, 1f)]
    [InlineData(0f, 100, 0f)]
    public void A_zone_free_when_switched_on_shows_a_full_ring_until_a_price_comes_back(float fullPrice, int price, float share)
    {
        Assert.Equal(share, CircularPayZoneUIController.PaidShare(fullPrice, price), 4);
    }

    /// <summary>
    /// Zero reads "0" unless the label is told to show free, and that setting leaves a real price
    /// such as 250 alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "0")]
    [InlineData(true, 0, "FREE")]
    [InlineData(true, 250, "250")]
    public void Only_a_label_told_to_reads_free_when_nothing_is_to_be_paid(bool showFree, int price, string text)
    {
        using var test = new TestWorld();
        var zone = new Zone(test, price, showFree: showFree);
        Assert.Equal(text, zone.Price.Text);
    }

    [Fact]
    public void A_completed_purchase_hides_the_label_and_an_undone_one_brings_it_back_with_its_price()
    {
        using var test = new TestWorld();
        var zone = new Zone(test, 300);
        zone.Controller.Pay(300);
        Assert.False(zone.Bottom.ActiveSelf);
        Assert.False(zone.Side.ActiveSelf);
        // The ring is checked apart from the canvas it hangs under, because the label switches its
        // object off as well.
        Assert.False(zone.Ring.Owner.ActiveSelf);
        Assert.Equal(string.Empty, zone.Price.Text);

        // The price is restored before the purchase is undone, so the label has 300 to show when
        // it reappears.
        zone.Controller.ResetFullPrice(300);
        zone.Controller.SetPurchasePaid(false);
        Assert.True(zone.Bottom.ActiveSelf);
        Assert.True(zone.Side.ActiveSelf);
        Assert.True(zone.Ring.Owner.ActiveSelf);
        Assert.Equal("300", zone.Price.Text);
    }

    [Fact]
    public void A_label_switched_off_stops_following_its_zone()
    {
        using var test = new TestWorld();
        var zone = new Zone(test, 300);
        zone.Label.Enabled = false;
        // The payment is made while the label is off, so its text goes stale at "300". Switching
        // it on must read the current price, since no further payment arrives to refresh it.
        zone.Controller.Pay(100);
        Assert.Equal("300", zone.Price.Text);
        zone.Label.Enabled = true;
        Assert.Equal("200", zone.Price.Text);
    }

    [Fact]
    public void Without_a_purchase_the_label_does_nothing()
    {
        using var test = new TestWorld();
        var price = test.Create("Price").AddComponent(new TextLabel { Text = "keep" });
        // No purchase controller is set, so neither adding the label nor stepping the world may
        // touch the text.
        test.Add("Label", new CircularPayZoneUIController { PriceTag = price });
        test.Step();
        Assert.Equal("keep", price.Text);
    }

    /// <summary>
    /// The first number is the companion capacity, given as the fifth argument of Init, and it is
    /// not capped at the need: 5 against 3 reads "5/3". Init runs after the label exists, so the
    /// change has to reach it through the player data.
    /// </summary>
    [Theory]
    [InlineData(0, "0/3")]
    [InlineData(2, "2/3")]
    [InlineData(5, "5/3")]
    public void A_squad_gated_zone_shows_the_companion_capacity_against_its_need(int capacity, string text)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        var obj = test.Create("Zone");
        var controller = obj.AddComponent(new PurchaseWithCompanionsController { FullPrice = 100, PlayerData = data, RequiredCompanionCount = 3 });
        var count = test.Create("Count", obj.Transform).AddComponent<TextLabel>();
        obj.AddComponent(new PayZoneWithCompanionCountUiController { PurchaseController = controller, CompanionCountText = count, PlayerData = data });
        Assert.Equal("0/3", count.Text);
        data.Init(0, 100, 0, 0, capacity, 1f);
        Assert.Equal(text, count.Text);
    }

    [Fact]
    public void A_store_sign_shows_its_asking_price_once_and_comes_down_when_bought()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(1000);
        var obj = test.Create("Store");
        var controller = obj.AddComponent(new StorePurchaseController { FullPrice = 400, PlayerData = data });
        var sign = test.Create("Sign", obj.Transform);
        var price = test.Create("Price", sign.Transform).AddComponent<TextLabel>();
        obj.AddComponent(new StorePurchaseUIController { StorePurchaseController = controller, PayZoneCanvas = sign, PriceTag = price });
        // After 150 is paid only 250 is owed, yet the sign keeps the asking price of 400. The next
        // 250 completes the purchase and takes the sign down.
        controller.Pay(150);
        Assert.Equal("400", price.Text);
        Assert.True(sign.ActiveSelf);
        controller.Pay(250);
        Assert.False(sign.ActiveSelf);
    }

    /// <summary>
    /// Zero and negative prices both read "FREE" without a payment. No canvas is set here, so the
    /// price text must work without one.
    /// </summary>
    [Theory]
    [InlineData(0, "FREE")]
    [InlineData(-5, "FREE")]
    [InlineData(400, "400")]
    public void A_store_sign_reads_free_for_a_store_that_costs_nothing(int fullPrice, string text)
    {
        using var test = new TestWorld();
        var obj = test.Create("Store");
        var controller = obj.AddComponent(new StorePurchaseController { FullPrice = fullPrice, PlayerData = EconomyRig.Data(0) });
        var price = test.Create("Price", obj.Transform).AddComponent<TextLabel>();
        obj.AddComponent(new StorePurchaseUIController { StorePurchaseController = controller, PriceTag = price });
        Assert.Equal(text, price.Text);
    }

    [Fact]
    public void A_zone_draining_under_its_label_allocates_nothing_once_warm()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(5_000, 1_000_000);
        var mask = LayerMask.FromLayer(EconomyRig.ZoneLayer);
        var stack = EconomyRig.Stack(test, data);
        // The paying character stands at the same spot as the zone, so stepping the world is
        // enough to drain it.
        EconomyRig.Character(test, Vector3.Zero).AddComponent(new PlayerPurchase { PayZoneMask = mask, ResourcePoint = stack });
        var zone = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 9_000, PlayerData = data }, Vector3.Zero);
        var price = test.Create("Price", zone.Transform).AddComponent<TextLabel>();
        var ring = test.Create("Ring", zone.Transform).AddComponent(new Image { Type = ImageType.Filled });
        zone.Owner.AddComponent(new CircularPayZoneUIController { PurchaseController = zone, PriceTag = price, ProgressBar = ring });

        // The warm-up lets one-time allocations happen before measuring starts.
        test.Step(300);
        var shown = price.Text;
        var allocated = Allocations.Quietest(3, () => test.Step(200));

        // A changed text proves that money was still draining while allocations were counted; an
        // idle zone would reach zero without testing anything.
        Assert.NotEqual(shown, price.Text);
        Assert.Equal(zone.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), price.Text);
        Assert.Equal(0, allocated);
    }
}
