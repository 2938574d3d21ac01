/*
 * Pins down the payment rules shared by the purchase controllers and the exceptions that the
 * companion, heal and linked kinds make. A payment lowers Price but never touches FullPrice, and
 * reaching zero normally completes the purchase. Most tests attach Record to a controller and
 * compare the events it raises, order included, because labels and other listeners depend on that
 * sequence. The player data often holds no money at all: Pay only moves the price, and taking the
 * money is left to the caller.
 */
using System.Collections.Generic;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class PurchaseControllerTests
{
    /// <summary>
    /// In the second case 60 leaves 40, and the 70 that follows stops the price at 0 instead of
    /// going to -30. Completion is raised once.
    /// </summary>
    [Theory]
    // full price, payments, remaining price, paid
    [InlineData(100, new[] { 30, 30 }, 40, false)]
    [InlineData(100, new[] { 60, 70 }, 0, true)] // the surplus is not given back
    [InlineData(0, new[] { 0 }, 0, true)] // Pay(0) at price 0 completes
    public void Payments_move_the_price_down_and_reaching_zero_completes(int full, int[] payments, int left, bool paid)
    {
        using var test = new TestWorld();
        var c = test.Add("Zone", new DefaultPurchaseController { FullPrice = full, PlayerData = EconomyRig.Data(0) });
        var log = Record(c);
        foreach (var p in payments)
        {
            c.Pay(p);
        }

        Assert.Equal(left, c.Price);
        Assert.Equal(paid, c.PurchasePaid);
        Assert.Equal(paid ? 1 : 0, log.FindAll(e => e == "completed").Count);
        Assert.Equal(full, c.FullPrice);
    }

    [Fact]
    public void A_controller_without_player_data_or_already_paid_ignores_payments()
    {
        using var test = new TestWorld();
        // Without player data the payment is dropped entirely: the price stays at 50 even though
        // the full amount was offered.
        var orphan = test.Add("Zone", new DefaultPurchaseController { FullPrice = 50 });
        orphan.Pay(50);
        Assert.Equal((50, false), (orphan.Price, orphan.PurchasePaid));

        var paid = test.Add("Zone", new DefaultPurchaseController { FullPrice = 50, PlayerData = EconomyRig.Data(0) });
        paid.Pay(50);
        // Recording starts after the completing payment, so the log can only hold what the ignored
        // one raises.
        var log = Record(paid);
        paid.Pay(10);
        Assert.Empty(log);
    }

    /// <summary>
    /// Listeners to the status must tolerate hearing true twice in a row, and completion is
    /// announced before either. Reporting false raises a single status and no completion.
    /// </summary>
    [Fact]
    public void Setting_the_purchase_paid_tells_status_listeners_true_twice_and_completion_listeners_once()
    {
        using var test = new TestWorld();
        var c = test.Add("Zone", new StorePurchaseController { FullPrice = 80, PlayerData = EconomyRig.Data(0) });
        var log = Record(c);
        c.SetPurchasePaid(true);
        Assert.Equal(new[] { "completed", "status True", "status True" }, log);

        log.Clear();
        c.SetPurchasePaid(false);
        Assert.Equal(new[] { "status False" }, log);
    }

    [Fact]
    public void Resetting_the_full_price_raises_nothing_so_labels_keep_the_old_price()
    {
        using var test = new TestWorld();
        var c = test.Add("Zone", new DefaultPurchaseController { FullPrice = 80, PlayerData = EconomyRig.Data(0) });
        c.Pay(30);
        var log = Record(c);
        // The price goes from 50 back to 80 in silence, while SetPrice below does raise
        // PriceUpdated. Code that resets a price and wants labels to follow has to announce it
        // separately.
        c.ResetFullPrice(80);
        Assert.Empty(log);
        Assert.Equal(80, c.Price);
        c.SetPrice(20);
        Assert.Equal(new[] { "price 20" }, log);
    }

    [Fact]
    public void A_purchase_needing_companions_waits_at_zero_until_the_capacity_is_reached()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        data.SetMaxCompanionCount(1);
        var c = test.Add("Zone", new PurchaseWithCompanionsController { FullPrice = 20, PlayerData = data, RequiredCompanionCount = 3 });
        // The surplus of 5 is dropped and the price stops at 0, but with a capacity of 1 against
        // the required 3 the purchase stays open.
        c.Pay(25);
        Assert.Equal((0, false, false), (c.Price, c.PurchasePaid, c.IsPurchasable));

        data.BoostMaxCompanionCount(2);
        Assert.True(c.IsPurchasable);
        // The boost makes the capacity 1 + 2 = 3. With nothing left to pay, a payment of 0 is
        // enough to complete the purchase.
        c.Pay(0);
        Assert.True(c.PurchasePaid);
    }

    [Theory]
    // health before, heal step, health after one payment, purchasable before
    [InlineData(4f, 1f, 5f, true)]
    [InlineData(9.5f, 1f, 10f, true)] // clamped to the base health
    [InlineData(10f, 1f, 10f, false)]
    public void A_heal_zone_heals_one_step_per_payment_while_the_player_is_hurt(float before, float step, float after, bool purchasable)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(100, health: before);
        var c = test.Add("Heal", new HealthPurchaseController { PlayerData = data, HealAmount = step });
        Assert.Equal(purchasable, c.IsPurchasable);
        Assert.Equal(1, c.Price);
        if (purchasable)
        {
            // The size of the payment does not scale the healing: 57 against a price of 1 still
            // heals one step, from 4 to 5. The price stays at 1 and the zone is never marked paid,
            // so it can be used again.
            c.Pay(57);
        }

        Assert.Equal(after, data.CurrentHealth);
        Assert.Equal(1, c.Price);
        Assert.False(c.PurchasePaid);
    }

    [Fact]
    public void A_linked_purchase_shows_its_price_on_every_node_and_completes_them_all()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        var a = test.Add("A", new DefaultPurchaseController { FullPrice = 100, PlayerData = data });
        var b = test.Add("B", new DefaultPurchaseController { FullPrice = 100, PlayerData = data });
        // The null node stands for an empty slot in the list, which the linked purchase has to
        // skip.
        var linked = test.Add("Link", new LinkedPurchaseController { FullPrice = 100, PlayerData = data, PurchaseControllerNodes = [a, b, null] });
        var logA = Record(a);
        var logB = Record(b);

        linked.Pay(40);
        Assert.Equal((60, 60), (a.Price, b.Price));
        linked.Pay(60);

        Assert.True(a.PurchasePaid && b.PurchasePaid);
        // Paying 40 gives "price 60" and paying 60 gives "price 0". Each node then completes with
        // the same event sequence as a direct SetPurchasePaid(true).
        var expected = new[] { "price 60", "price 0", "completed", "status True", "status True" };
        Assert.Equal(expected, logA);
        Assert.Equal(expected, logB);
    }

    /// <summary>
    /// Collects the three events of a controller as text in the order they are raised. Only events
    /// after this call are seen, so the moment of calling it decides what a test covers.
    /// </summary>
    private static List<string> Record(AbstractPurchaseController c)
    {
        var log = new List<string>();
        c.PurchaseCompleted += () => log.Add("completed");
        c.PurchaseCompletedStatusChanged += v => log.Add("status " + v);
        c.PriceUpdated += (_, p) => log.Add("price " + p);
        return log;
    }
}
