/*
 * Pins the HUD's player readouts: the money and companion labels of PlayerStatsUIController and
 * the bar of HealthBarController. Money and limits come from PlayerData, whereas the number of
 * companions is counted from the hired and died events. The tests change the data or raise an
 * event and read the label or bar right away, without stepping the world. They also cover missing
 * data, a missing bar and a readout that is switched off for a while.
 */
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI.Hud;
using Xunit;

namespace Tollbridge.Game.Tests.UI.Hud;

public sealed class PlayerReadoutTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no listeners carry over on
    /// these channels.
    /// </summary>
    private readonly VoidEventMediatorSO _hired = new();
    private readonly VoidEventMediatorSO _died = new();

    /// <summary>
    /// The labels go on child objects, and data may be null to show what the readout does without a
    /// player.
    /// </summary>
    private PlayerStatsUIController Stats(TestWorld t, PlayerData? data, out TextLabel money, out TextLabel companions)
    {
        var hud = t.Create("hud");
        money = t.Create("money", hud.Transform).AddComponent<TextLabel>();
        companions = t.Create("companions", hud.Transform).AddComponent<TextLabel>();
        return hud.AddComponent(new PlayerStatsUIController
        {
            CompanionHiredEventMediator = _hired,
            CompanionDiedEventMediator = _died,
            MoneyCount = money,
            CompanionCount = companions,
            PlayerData = data,
        });
    }

    [Fact]
    public void Money_and_companions_read_as_count_over_capacity()
    {
        using var t = new TestWorld();
        var data = new PlayerData { BaseHealth = 10f };
        data.Init(350, 1000, 0, 0, 5, 10f);
        Stats(t, data, out var money, out var companions);

        _hired.RaiseEvent();
        _hired.RaiseEvent();
        _hired.RaiseEvent();
        _died.RaiseEvent();

        Assert.Equal("350/1000", money.Text);
        Assert.Equal("2/5", companions.Text);
        // Raising the limit by 1000 doubles it, and the money grows in the same proportion: 350 of
        // 1000 becomes 700 of 2000.
        data.BoostMaxMoneyCount(1000);
        data.SetMaxCompanionCount(6);
        Assert.Equal("700/2000", money.Text);
        Assert.Equal("2/6", companions.Text);
    }

    [Fact]
    public void A_death_with_no_companion_counted_leaves_the_count_at_0()
    {
        using var t = new TestWorld();
        Stats(t, null, out var money, out var companions);

        // The count is held at 0 here instead of going to -1. With no PlayerData the limits read 0
        // for companions and 999 for money.
        _died.RaiseEvent();

        Assert.Equal("0/0", companions.Text);
        Assert.Equal("0/999", money.Text);
    }

    [Fact]
    public void A_disabled_readout_stops_following_and_picks_up_again_when_enabled()
    {
        using var t = new TestWorld();
        var data = new PlayerData { BaseHealth = 10f };
        data.Init(100, 500, 0, 0, 3, 10f);
        var stats = Stats(t, data, out var money, out _);

        stats.Enabled = false;
        data.AddMoney(50);
        _hired.RaiseEvent();
        // The data already holds 150, but the label keeps the last text it showed while enabled.
        Assert.Equal("100/500", money.Text);
        Assert.Equal(0, _hired.EventRaised.ListenerCount);

        stats.Enabled = true;
        data.AddMoney(50);
        // 100 + 50 + 50: the money added while the readout was disabled is not lost, because the
        // label takes the full amount from the data.
        Assert.Equal("200/500", money.Text);
    }

    /// <summary>
    /// Fill is health divided by base health, 50 / 100 = 0.5. A base health of 0 must give an empty
    /// bar instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 0.5f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(0f, 50f, 0f)]
    public void The_health_bar_fills_to_health_over_base_health(float baseHealth, float health, float fill)
    {
        using var t = new TestWorld();
        var data = new PlayerData { BaseHealth = baseHealth };
        var hud = t.Create("health");
        var bar = hud.AddComponent<Image>();
        hud.AddComponent(new HealthBarController { HealthBar = bar, PlayerData = data });

        data.SetHealth(health);

        Assert.Equal(fill, bar.FillAmount, 5);
    }

    /// <summary>
    /// In the second case the bar exists but is not handed to the controller, so its fill of 1 is
    /// simply the untouched image, and the controller hides its own object instead.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 1f)]
    public void Without_player_data_the_bar_reads_empty_and_without_a_bar_the_object_hides(bool withBar, bool stillShown, float fill)
    {
        using var t = new TestWorld();
        var hud = t.Create("health");
        var bar = t.Create("bar").AddComponent<Image>();
        hud.AddComponent(new HealthBarController { HealthBar = withBar ? bar : null });

        Assert.Equal(stillShown, hud.ActiveSelf);
        Assert.Equal(fill, bar.FillAmount);
    }
}
