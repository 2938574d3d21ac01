/*
 * Plays the economy sandbox with a steered stick and checks purchases, the bridge, the player's
 * money stack, the key and vault, and the goals that win it. Nothing is loaded in the constructor:
 * each test calls Load itself, because the paying component varies and some tests must attach
 * listeners before the scene is built. WalkTo moves the player, while Run and RunUntil let world
 * time pass. Some tests take shortcuts, such as placing the player or adding money, to reach the
 * step they are about.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class EconomySandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(11);
    private readonly ManualJoystickSource _stick = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(PayingComponent.PlayerPurchase)]
    [InlineData(PayingComponent.PurchaseHandler)]
    public void The_player_buys_the_store_collects_its_packs_pays_the_bridge_and_walks_across(PayingComponent payer)
    {
        Load(payer);
        var player = _world.FindObjectOfType<Player>()!;
        var data = player.PlayerData!;
        var store = _world.FindObjectOfType<StoreResourceProductionController>()!;
        var storeZone = store.PurchaseController!;
        var bridge = _world.FindObjectOfType<Bridge>()!;
        var bridgeZone = bridge.PurchaseController!;

        Assert.True(WalkTo(storeZone.Transform.Position, 8f));
        // Arriving is not enough: the price is paid off over time while the player stands in the
        // zone.
        Assert.True(RunUntil(() => storeZone.PurchasePaid, 8f), $"store price left {storeZone.Price}");

        // Collect from the grid, place by place, until the bridge is affordable.
        var rounds = 0;
        // The round is counted only while money is short, and at most 12 rounds are played, so a
        // store that stops producing ends in the assertion below and not in an endless loop.
        while (data.MoneyCount < EconomySandbox.BridgePrice && rounds++ < 12)
        {
            // A pack in the first place is the sign that the store has produced again.
            Assert.True(RunUntil(() => store.ResourcePlaces[0].Resource is not null, 3f));
            Run(1.1f); // let it land
            for (var i = 0; i < store.ResourcePlaces.Count; i++)
            {
                if (store.ResourcePlaces[i].Resource is not null)
                {
                    // The result is ignored on purpose: a pack that is missed stays for the next
                    // round, and one picked up on the way to another is skipped by the check
                    // above.
                    WalkTo(store.ResourcePlaces[i].Position, 4f);
                }
            }
        }

        Assert.True(data.MoneyCount >= EconomySandbox.BridgePrice, $"collected {data.MoneyCount}");
        // Halfway along the bridge there must be no ground yet, even though the player can now
        // afford it: having the money is not the same as having paid.
        Assert.False(_world.Navigation.IsWalkable(EconomySandbox.BridgeStart + new Vector3(0f, 0f, EconomySandbox.BridgeLength * 0.5f)));

        Assert.True(WalkTo(bridgeZone.Transform.Position, 10f));
        Assert.True(RunUntil(() => bridgeZone.PurchasePaid, 15f), $"bridge price left {bridgeZone.Price}");

        // Six units short of the far centre, on the side facing the bridge.
        var farSide = EconomySandbox.FarIslandCentre - new Vector3(0f, 0f, 6f);
        Assert.True(WalkTo(farSide, 12f), $"stopped at {player.Transform.Position}");
        Assert.Equal(NavArea.Island, _world.Navigation.AreaAt(player.Transform.Position));
        // The area name alone would not tell the far island from the near one, so the player must
        // also be well past the near shore.
        Assert.True(player.Transform.Position.Z > EconomySandbox.IslandRadius + EconomySandbox.BridgeLength * 0.5f);
    }

    [Fact]
    public void Each_place_opens_as_it_should_when_its_purchase_completes()
    {
        Load(PayingComponent.PurchaseHandler);
        var gate = _world.FindObjectOfType<Gate>()!;
        var barricade = _world.FindObjectOfType<Barricade>()!;
        var hospital = _world.FindObjectOfType<Hospital>()!;
        Assert.False(hospital.Building!.ActiveSelf);
        Assert.False(hospital.HealZone!.ActiveSelf);
        // Kept from before the purchase, because the building moves away. The same spot is tested
        // for blocking now and for free passage at the end.
        var shut = gate.Building!.Transform.Position;
        Assert.False(_world.Navigation.IsWalkable(shut), "a shut gate blocks the way");

        foreach (var place in new AbstractPurchasablePlace[] { gate, barricade, hospital })
        {
            // Marks the purchase as paid directly, with no money or walking, so only the reaction
            // of each place is under test.
            place.PurchaseController!.SetPurchasePaid(true);
        }

        // Gives the gate time to slide to its end position, which is compared within 0.01.
        Run(1.2f);
        Assert.True(Vector3.Distance(gate.Building.Transform.Position, gate.EndPosition) < 0.01f);
        // The gate has to move by more than its own width, or part of it would still stand in the
        // way.
        Assert.True(Vector3.Distance(shut, gate.EndPosition) > GatePrefab.Width);
        Assert.False(barricade.Building!.ActiveSelf);
        Assert.Equal(1, barricade.BreakEffect!.PlayCount);
        Assert.True(hospital.Building.ActiveSelf && hospital.HealZone.ActiveSelf);
        Assert.True(_world.Navigation.IsWalkable(shut), "the way through the gate should be open");
    }

    [Fact]
    public void The_player_s_stack_bursts_once_when_it_dies_and_shows_its_money_again_when_it_is_back()
    {
        Load(PayingComponent.PlayerPurchase);
        var player = _world.FindObjectOfType<Player>()!;
        var stack = player.GetComponentInChildren<ResourcePoint>(true)!;
        // Brings the player to 500, which fills all five parts of the stack.
        player.PlayerData!.AddMoney(300);
        Assert.Equal(5, stack.ResourceCount);
        Run(1f);

        // One point of damage is enough to kill the player here; the stack must then hide within
        // half a second.
        player.Damage(1f);
        Assert.True(RunUntil(() => stack.IsDisabled, 0.5f));
        Assert.Equal(1, stack.MoneyBurst!.PlayCount);
        Assert.All(stack.MoneyDisplayObjects!, d => Assert.False(d!.ActiveSelf));

        Assert.True(RunUntil(() => !player.IsDead, 3f));
        // Counted again after the revival, so a second burst on coming back would fail.
        Assert.Equal(1, stack.MoneyBurst.PlayCount);
        // 500 less 30 % is 350: three full fifths shown again.
        Assert.Equal(3, stack.ResourceCount);
    }

    [Fact]
    public void The_bridge_is_never_walked_before_it_is_bought()
    {
        Load(PayingComponent.PlayerPurchase);
        var player = _world.FindObjectOfType<Player>()!;
        // Past its pay zone, at the head of the bridge, then straight on north.
        player.SetPosition(EconomySandbox.BridgeStart - new Vector3(0f, 0f, 0.8f));
        Run(0.1f);
        // Failure is the expected result: the walk must use up its 4 seconds without arriving.
        Assert.False(WalkTo(EconomySandbox.FarIslandCentre, 4f));
        Assert.True(player.Transform.Position.Z < EconomySandbox.IslandRadius, $"walked out to {player.Transform.Position}");
        // Unchanged money shows that the player was stopped by the missing bridge and did not
        // start paying for it.
        Assert.Equal(EconomySandbox.StartMoney, player.PlayerData!.MoneyCount);
    }

    [Fact]
    public void The_key_opens_the_vault_which_spills_its_money_as_packs()
    {
        Load(PayingComponent.PlayerPurchase);
        var vault = _world.FindObjectOfType<Vault>()!;
        var key = _world.FindByName("Key Pedestal")!;
        Assert.False(vault.IsOpen);

        // Put the player down beside the key, as if it had come through the gate.
        var player = _world.FindObjectOfType<Player>()!;
        player.SetPosition(key.Transform.Position + new Vector3(0f, 0f, -2.5f));
        Run(0.1f);
        // The vault may open before the walk reports arrival, so either outcome will do.
        Assert.True(WalkTo(key.Transform.Position, 4f) || vault.IsOpen);
        Assert.True(RunUntil(() => vault.IsOpen, 1f));
        // The vault pays out in packs of PackValue each, so the active packs in the pool number
        // its money divided by that value.
        Assert.Equal(EconomySandbox.VaultMoney / ResourcePoint.PackValue, vault.MoneyFactory!.Pool!.GetActiveCount());
        Assert.False(vault.VaultObject!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_store_moves_its_goal_from_none_of_one_to_one_of_one()
    {
        var log = new List<string>();
        // Attached before Load, since the first values are announced while the scene comes up. The
        // channels belong to the world, so the scene raises its events on this same object.
        RunAssets.Channels(_world).StoresOpenedGoal.ValueChanged += (current, total) => log.Add($"{current}/{total}");
        Load(PayingComponent.PlayerPurchase);
        // Set, then announced again once the level is up.
        Assert.Equal(["0/1", "0/1"], log);
        var storeZone = _world.FindObjectOfType<StoreResourceProductionController>()!.PurchaseController!;

        Assert.True(WalkTo(storeZone.Transform.Position, 8f));
        Assert.True(RunUntil(() => storeZone.PurchasePaid, 8f), $"store price left {storeZone.Price}");

        Assert.Equal(["0/1", "0/1", "1/1"], log);
    }

    [Fact]
    public void Opening_the_store_spending_500_and_opening_the_vault_wins_the_sandbox()
    {
        var channels = RunAssets.Channels(_world);
        var wins = 0;
        // Also attached before Load, so a win raised too early, during the load, would be counted
        // and caught by the zero check below.
        channels.PlayerWon.EventRaised.AddListener(() => wins++);
        Load(PayingComponent.PlayerPurchase);
        var player = _world.FindObjectOfType<Player>()!;
        var storeZone = _world.FindObjectOfType<StoreResourceProductionController>()!.PurchaseController!;
        var hospitalZone = _world.FindObjectOfType<Hospital>()!.PurchaseController!;
        var vault = _world.FindObjectOfType<Vault>()!;
        var key = _world.FindByName("Key Pedestal")!;

        Assert.True(WalkTo(storeZone.Transform.Position, 8f));
        Assert.True(RunUntil(() => storeZone.PurchasePaid, 8f));
        // Stands in for collecting the store's packs.
        player.PlayerData!.AddMoney(EconomySandbox.HospitalPrice);
        Assert.True(WalkTo(hospitalZone.Transform.Position, 8f));
        Assert.True(RunUntil(() => hospitalZone.PurchasePaid, 8f), $"hospital price left {hospitalZone.Price}");
        // Store opened and money spent, but the vault still shut: two goals out of three must not
        // win.
        Assert.Equal(0, wins);

        player.SetPosition(key.Transform.Position + new Vector3(0f, 0f, -2.5f));
        Run(0.1f);
        Assert.True(WalkTo(key.Transform.Position, 4f) || vault.IsOpen);
        Assert.True(RunUntil(() => vault.IsOpen, 1f));

        // More than one win signal is accepted; that the screen shows the win is checked by its
        // label below.
        Assert.True(wins > 0);
        Assert.True(player.PlayerData.MoneySpentCount >= EconomySandbox.MoneyToSpend);
        var labels = new List<TextLabel>();
        _world.FindObjectsOfType(labels);
        Assert.Contains(labels, l => l.Text == EconomySandbox.WonText);
    }

    /// <summary>
    /// Must come before any lookup. The payer chooses which component handles paying, and one frame
    /// runs so the scene is up when the test starts.
    /// </summary>
    private void Load(PayingComponent payer)
    {
        _world.Input.Source = _stick;
        _world.Scenes.Add("Sandbox:economy", scene => EconomySandbox.Build(scene, payer));
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
    }

    /// <summary>Steers the stick straight at <paramref name="target"/> (the camera looks north) until the player stands on it.</summary>
    private bool WalkTo(Vector3 target, float seconds) => ScriptedWalk.To(_world, _stick, _world.FindObjectOfType<Player>()!.Transform, target, seconds);

    private void Run(float seconds)
    {
        var end = _world.Time.TimeNow + seconds;
        while (_world.Time.TimeNow < end)
        {
            _world.Tick(Frame);
        }
    }

    /// <summary>
    /// Measures the budget in world time and checks the condition before each tick, returning its
    /// final state; callers put the price left in the message to show how far a payment got.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        var end = _world.Time.TimeNow + seconds;
        while (!condition() && _world.Time.TimeNow < end)
        {
            _world.Tick(Frame);
        }

        return condition();
    }
}
