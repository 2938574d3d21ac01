/*
 * Covers the rules of PlayerData for money, packs, companions, places and health, and the events
 * that go with them. A test usually builds an instance with Data, attaches Record to log the
 * events as text, makes its changes, and compares both the values and the exact event sequence.
 * Some values are clamped when written, others only when read, so several tests change a limit
 * afterwards to bring out what is really stored.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class PlayerDataTests
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Starts with nothing spent, a health of 10 that is also the upper limit, and a resource limit
    /// of 4. Init raises events, but no listener is attached yet, so they stay out of the log.
    /// </summary>
    private static PlayerData Data(int money, int maxMoney, int companions = 0, int maxCompanions = 0)
    {
        var data = new PlayerData { BaseHealth = 10f, BaseMaxMoneyCount = maxMoney, BaseCompanionCount = maxCompanions, MaxResourceCount = 4 };
        data.Init(money, maxMoney, 0, companions, maxCompanions, 10f);
        return data;
    }

    private void Record(PlayerData data)
    {
        data.CompanionCountChanged += v => _events.Add($"CompanionCount {v}");
        data.HealthChanged += v => _events.Add($"Health {v}");
        // Reads the capacity at the moment of the event, so the entry shows whether the old or the
        // new one was stored by then.
        data.MoneyCountChanged += v => _events.Add($"Money {v} of {data.MaxMoneyCount}");
        data.MoneySpentCountChanged += v => _events.Add($"Spent {v}");
        data.MaxMoneyCountChanged += v => _events.Add($"MaxMoney {v}");
        data.MaxCompanionCountChanged += v => _events.Add($"MaxCompanion {v}");
        data.MaxResourceCountChanged += v => _events.Add($"MaxResource {v}");
    }

    [Fact]
    public void Init_raises_its_six_events_in_order_even_when_nothing_changed()
    {
        var data = Data(0, 0);
        Record(data);

        data.Init(0, 0, 0, 0, 0, 10f);
        // Seven companions are announced as 3 because of the maximum of 3, even though the event
        // for that maximum comes last. "Money 50 of 100" likewise shows the new capacity in place
        // before its own event.
        data.Init(50, 100, 30, 7, 3, 4f);

        Assert.Equal(
            [
                "CompanionCount 0", "Health 10", "Money 0 of 0", "Spent 0", "MaxMoney 0", "MaxCompanion 0",
                "CompanionCount 3", "Health 4", "Money 50 of 100", "Spent 30", "MaxMoney 100", "MaxCompanion 3",
            ],
            _events);
    }

    [Fact]
    public void Init_keeps_the_companion_count_non_negative_and_clamps_nothing_else()
    {
        var data = Data(0, 0);
        data.Init(500, 100, -5, -2, 3, 40f);

        // Money of 500 stays above the capacity of 100 and the spent count stays negative. Only
        // the companion count is lifted from -2 to 0, and it still reads 0 under a higher maximum.
        Assert.Equal(500, data.MoneyCount);
        Assert.Equal(-5, data.MoneySpentCount);
        Assert.Equal(0, data.CompanionCount);
        data.SetMaxCompanionCount(10);
        Assert.Equal(0, data.CompanionCount);
    }

    /// <summary>
    /// 40 + 70 would be 110 and stops at 100. A negative amount is accepted and lowers the money,
    /// as in 90 - 30 = 60.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 70, 100)]
    [InlineData(40, 100, 60, 100)]
    [InlineData(0, 100, 100, 100)]
    [InlineData(90, 100, -30, 60)]
    public void AddMoney_stops_at_the_capacity(int money, int max, int add, int expected)
    {
        var data = Data(money, max);
        Record(data);

        data.AddMoney(add);

        Assert.Equal(expected, data.MoneyCount);
        Assert.Equal([$"Money {expected} of {max}"], _events);
    }

    /// <summary>
    /// Taking 30 from 20 leaves 0 but still adds the full 30 to the spent count, 5 + 30 = 35. The
    /// money event comes before the spent event.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(20, 30, 0)]
    [InlineData(30, 30, 0)]
    public void TakeMoney_never_goes_below_zero_and_counts_the_whole_amount_as_spent(int money, int take, int left)
    {
        var data = Data(money, 100);
        // Starts from a value other than zero, to tell adding from overwriting, and is set before
        // Record so that its own event is not logged.
        data.SetMoneySpentCount(5);
        Record(data);

        data.TakeMoney(take);

        Assert.Equal(left, data.MoneyCount);
        Assert.Equal(5 + take, data.MoneySpentCount);
        Assert.Equal([$"Money {left} of 100", $"Spent {5 + take}"], _events);
    }

    /// <summary>
    /// The money keeps its share of the capacity: 59 of 150 resized to 100 is 39.33, stored as 39,
    /// and 1 of 3 resized to 2 is 0.67, stored as 0.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 150, 60)]
    [InlineData(59, 150, 100, 39)]
    [InlineData(500, 1000, 1500, 750)]
    [InlineData(100, 100, 50, 50)]
    [InlineData(1, 3, 2, 0)]
    public void A_new_money_capacity_keeps_the_carried_share_rounded_down(int money, int oldMax, int newMax, int expected)
    {
        var data = Data(money, oldMax);
        Record(data);

        data.SetMaxMoneyCount(oldMax, newMax);

        Assert.Equal(expected, data.MoneyCount);
        Assert.Equal(newMax, data.MaxMoneyCount);
        // The money event goes out while the old capacity is still stored.
        Assert.Equal([$"Money {expected} of {oldMax}", $"MaxMoney {newMax}"], _events);
    }

    [Fact]
    public void A_capacity_boost_rescales_like_a_new_capacity()
    {
        var data = Data(500, 1000);
        // The argument is the amount added, not the new capacity: 1000 + 500 = 1500, and 500
        // becomes 750.
        data.BoostMaxMoneyCount(500);
        Assert.Equal((750, 1500), (data.MoneyCount, data.MaxMoneyCount));
    }

    [Fact]
    public void Resizing_from_a_zero_capacity_keeps_the_money_instead_of_breaking()
    {
        var data = Data(0, 0);
        data.Init(30, 0, 0, 0, 0, 10f);
        // With an old capacity of 0 there is no share to compute, so the 30 is carried over as it
        // is.
        data.SetMaxMoneyCount(0, 100);

        Assert.Equal((30, 100), (data.MoneyCount, data.MaxMoneyCount));
        Assert.Equal(0f, new PlayerData().GetPercentage());
        Assert.Equal(0, new PlayerData().GetCurrentPackCount());
    }

    /// <summary>
    /// The cost is the capacity divided by five as whole numbers, while the pack count comes from
    /// the share of the capacity. For 7 of 12 the cost is 2, but the count is 2.9 rounded down to
    /// 2, not 7 / 2 = 3. For 1 of 2 the cost is 0 and the count is still 2, so the count must not
    /// be derived by dividing by the cost.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0, 20)]
    [InlineData(19, 100, 0, 20)]
    [InlineData(20, 100, 1, 20)]
    [InlineData(60, 100, 3, 20)]
    [InlineData(99, 100, 4, 20)]
    [InlineData(100, 100, 5, 20)]
    [InlineData(750, 1500, 2, 300)]
    [InlineData(7, 12, 2, 2)]
    [InlineData(1, 2, 2, 0)]
    public void Packs_are_fifths_of_the_capacity(int money, int max, int packs, int cost)
    {
        var data = Data(money, max);

        Assert.Equal(packs, data.GetCurrentPackCount());
        Assert.Equal(cost, data.GetCurrentPackCost());
        Assert.Equal((float)money / max, data.GetPercentage());
    }

    [Fact]
    public void Pack_operations_add_set_and_take_a_fifth_of_the_capacity()
    {
        var data = Data(90, 100);

        // Without an argument one pack of 20 is added, and 90 + 20 stops at 100. With an argument
        // the money is set to that many packs instead: 2 gives 40, 9 gives 180 capped to 100, and
        // 0 empties it.
        data.AddMoneyInPacks();
        Assert.Equal(100, data.MoneyCount);
        data.AddMoneyInPacks(2);
        Assert.Equal(40, data.MoneyCount);
        data.AddMoneyInPacks(9);
        Assert.Equal(100, data.MoneyCount);
        data.TakeMoneyInPacks();
        Assert.Equal(80, data.MoneyCount);
        data.AddMoneyInPacks(0);
        // Taking a pack from nothing stays at 0.
        data.TakeMoneyInPacks();
        Assert.Equal(0, data.MoneyCount);
    }

    [Fact]
    public void Companion_capacity_changes_are_announced()
    {
        var data = Data(0, 100, 0, 2);
        Record(data);

        data.SetMaxCompanionCount(4);
        data.BoostMaxCompanionCount(2);
        // A negative boost lowers the maximum, 6 - 3 = 3. The events carry the resulting value and
        // not the change.
        data.BoostMaxCompanionCount(-3);
        data.BoostMaxResourceCount(2);

        Assert.Equal(3, data.MaxCompanionCount);
        Assert.Equal(6, data.MaxResourceCount);
        Assert.Equal(["MaxCompanion 4", "MaxCompanion 6", "MaxCompanion 3", "MaxResource 6"], _events);
    }

    [Fact]
    public void Places_are_handed_out_front_first_and_given_back_to_the_back()
    {
        using var t = new TestWorld();
        var p1 = t.Create("p1").Transform;
        var p2 = t.Create("p2").Transform;
        var data = Data(0, 100, 0, 5);
        data.CompanionPlaces = new Queue<Transform>([p1, p2]);
        Record(data);

        Assert.True(data.HasVacantPlaces);
        Assert.Same(p1, data.GetCompanionPlace());
        Assert.Same(p2, data.GetCompanionPlace());
        Assert.False(data.HasVacantPlaces);
        data.ReturnCompanionPlace(p1);
        // The place is already back in the queue, so this repeat must neither lower the count
        // again nor raise an event. The null that follows is ignored in the same way.
        data.ReturnCompanionPlace(p1);
        data.ReturnCompanionPlace(null);

        Assert.Equal(1, data.CompanionCount);
        Assert.Equal(["CompanionCount 1", "CompanionCount 2", "CompanionCount 1"], _events);
        Assert.Same(p1, data.GetCompanionPlace());
    }

    /// <summary>
    /// Tries the places as Data leaves them, then an empty queue, then null. The count of 2 must
    /// survive all three, since a hire without a place would leave a companion counted but not
    /// placed.
    /// </summary>
    [Fact]
    public void Without_a_free_place_nothing_is_handed_out_or_announced()
    {
        var data = Data(0, 100, 2, 5);
        Record(data);

        Assert.Null(data.GetCompanionPlace());
        data.CompanionPlaces = new Queue<Transform>();
        Assert.False(data.HasVacantPlaces);
        Assert.Null(data.GetCompanionPlace());
        data.CompanionPlaces = null;
        data.ReturnCompanionPlace(null);

        Assert.Equal(2, data.CompanionCount);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_count_above_a_lowered_capacity_snaps_back_under_it_on_the_next_hire_or_loss()
    {
        using var t = new TestWorld();
        var places = new Queue<Transform>();
        for (var i = 0; i < 4; i++)
        {
            places.Enqueue(t.Create("place").Transform);
        }

        var data = Data(0, 100, 5, 5);
        data.CompanionPlaces = places;
        // The count of 5 now reads as 3. This happens before Record, so the log starts with the
        // hire.
        data.SetMaxCompanionCount(3);
        Record(data);

        Assert.Equal(3, data.CompanionCount);
        var place = data.GetCompanionPlace();
        // Raising the maximum uncovers the stored count. The hire went from the clamped 3 to 4,
        // not from 5 to 6, and was announced as 3 because the maximum was still 3.
        data.SetMaxCompanionCount(5);
        Assert.Equal(4, data.CompanionCount);
        data.SetMaxCompanionCount(3);
        // Again starts from the clamped value: the stored 4 reads as 3 and drops to 2. Counting
        // down from the raw 4 would leave 3.
        data.ReturnCompanionPlace(place);
        data.SetMaxCompanionCount(5);

        Assert.Equal(2, data.CompanionCount);
        Assert.Equal(["CompanionCount 3", "MaxCompanion 5", "MaxCompanion 3", "CompanionCount 2", "MaxCompanion 5"], _events);
    }

    [Fact]
    public void Setting_the_count_directly_keeps_it_non_negative_and_raises_nothing()
    {
        var data = Data(0, 100, 0, 5);
        Record(data);

        data.CompanionCount = -4;
        Assert.Equal(0, data.CompanionCount);
        // Reads back as 5, the maximum given to Data.
        data.CompanionCount = 9;
        Assert.Equal(5, data.CompanionCount);
        Assert.Empty(_events);
    }

    /// <summary>
    /// The event carries the clamped value, and it is raised even when the health stays at 10.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(4f, 4f)]
    [InlineData(10f, 10f)]
    [InlineData(25f, 10f)]
    public void Current_health_is_clamped_when_set(float value, float stored)
    {
        var data = Data(0, 100);
        Record(data);

        data.CurrentHealth = value;

        Assert.Equal(stored, data.CurrentHealth);
        Assert.Equal([$"Health {stored}"], _events);
    }

    [Fact]
    public void SetHealth_stores_raw_and_the_next_read_clamps_and_keeps_the_clamped_value()
    {
        var data = Data(0, 100);
        Record(data);

        data.SetHealth(-3f);
        Assert.Equal(0f, data.CurrentHealth);
        data.SetHealth(30f);
        Assert.Equal(10f, data.CurrentHealth);
        data.CurrentHealth = 2f;
        data.SetMaxHealth();

        Assert.Equal(10f, data.CurrentHealth);
        // The events show the raw -3 and 30, while reading gives 0 and 10. Listeners of SetHealth
        // can therefore receive values outside the range, and the reads add no event.
        Assert.Equal(["Health -3", "Health 30", "Health 2", "Health 10"], _events);
    }

    [Fact]
    public void Init_leaves_resource_places_moving_flag_places_and_player_alone()
    {
        using var t = new TestWorld();
        var data = Data(0, 100);
        // Raises the limit from 4 to 7, so that a reset by Init to the starting value would be
        // noticed.
        data.BoostMaxResourceCount(3);
        data.IsMoving = true;
        data.CompanionPlaces = new Queue<Transform>([t.Create("place").Transform]);

        data.Init(0, 100, 0, 0, 2, 10f);

        Assert.Equal(7, data.MaxResourceCount);
        Assert.True(data.IsMoving);
        Assert.True(data.HasVacantPlaces);
    }
}
