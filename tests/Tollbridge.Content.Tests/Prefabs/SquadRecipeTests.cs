/*
 * Checks the companion recipe, then plays the whole hiring story: the player pays a hire point,
 * hires three companions, walks off and is followed. The constructor connects a hand-set joystick
 * to the world's input, so tests steer by setting _stick and ticking. Pay moves money as a
 * purchase does, Step and Run advance a fixed number of frames, and RunUntil advances until a
 * condition holds or its time is up. Each stage of the long test depends on the one before it.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class SquadRecipeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);
    private readonly ManualJoystickSource _stick = new();

    public SquadRecipeTests()
    {
        _world.Input.Source = _stick;
        _world.MakeCurrent();
    }

    [Fact]
    public void A_companion_comes_with_its_price_tag_on_the_pay_zone_layer_and_both_looks()
    {
        var data = CompanionTuning.CreateCompanionData();
        var root = CompanionPrefab.Build(data, PlayerTuning.CreatePlayerData(), new EventChannels(), new CharacterAssets());

        var companion = root.GetComponent<Companion>()!;
        var tag = root.GetComponentInChildren<CompanionPurchaseController>(true)!;
        Assert.Same(tag, companion.PurchaseController);
        Assert.Equal(PrefabLayers.PayZone, tag.Owner.Layer);
        Assert.True(tag.Owner.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(root.GetComponent<NavAgent>());
        Assert.False(root.GetComponent<NavObstacle>()!.Enabled);
        Assert.NotEqual(data.NeutralMaterial!.Color, data.HiredMaterial!.Color);
        Assert.NotNull(root.GetComponent<DefaultCompanionMaterialController>());
    }

    [Fact]
    public void The_player_pays_a_hire_point_hires_three_walks_and_the_three_stop_at_their_places_behind_it()
    {
        var channels = RunAssets.Channels(_world);
        var assets = new CharacterAssets();
        var playerData = PlayerTuning.CreatePlayerData();
        // Lays a walkable circle of radius 25, which holds both the player's start at z -10 and
        // the hire point at z -4.
        var ground = _world.CreateObject("Island").AddComponent<NavSurface>();
        ground.Shape = NavShape.Circle;
        ground.Radius = 25f;
        _world.Spawn(JoystickPrefab.Build(channels));
        var player = PlayerPrefab.Spawn(_world, new Vector3(0f, 0f, -10f), 0f, playerData, channels, assets);
        // Starts with 1000 money and no room for companions (0 of 0), so the later maximum of 3
        // can only come from the hire point's boost.
        playerData.Init(1000, 1000, 0, 0, 0, PlayerTuning.BaseHealth);
        PoofPrefab.Spawn(_world);
        var hirePoint = CompanionSpawnerPrefab.Build(CompanionTuning.CreateCompanionData(), playerData, channels, assets, 100, companionBoost: 3, placeCount: 3);
        hirePoint.Transform.Position = new Vector3(0f, 0f, -4f);
        _world.Spawn(hirePoint);
        var spawner = hirePoint.GetComponent<CompanionSpawner>()!;
        var zone = hirePoint.GetComponentInChildren<CompanionSpawnerPurchaseController>()!;
        var squad = player.GetComponent<CompanionHireController>()!;
        Step(2);

        // Paid as the paying component pays: the money leaves the player, then goes into the zone.
        Pay(playerData, zone);
        Assert.Equal(3, playerData.MaxCompanionCount);
        for (var hired = 0; hired < 3; hired++)
        {
            // Companions may appear one at a time, so each round waits up to ten seconds for one.
            // Paying index 0 every time relies on a hired companion leaving the spawner's list;
            // otherwise the same one would be paid again.
            Assert.True(RunUntil(() => spawner.Companions.Count > 0, 10f));
            Pay(playerData, spawner.Companions[0].PurchaseController!);
        }

        Assert.Equal(3, squad.Companions.Count);
        Assert.Equal(3, playerData.CompanionCount);

        _stick.Set(0.6f, 1f);
        Run(3f);
        _stick.Set(0f, 0f);
        // Recorded at the moment the stick is released. The last assertion compares against it, so
        // the player may drift less than 0.05 while the squad catches up.
        var stoppedAt = player.Transform.Position;
        Assert.True(Vector3.Distance(stoppedAt, new Vector3(0f, 0f, -10f)) > 8f, $"the player should have walked, is at {stoppedAt}");

        // Waits for the idle state first, because the distance checks below only mean something
        // once nobody is still walking.
        Assert.True(RunUntil(() => AllStanding(squad), 8f), "the squad should have caught up and stopped");
        for (var i = 0; i < 3; i++)
        {
            var companion = squad.Companions[i];
            var place = companion.CompanionTarget!;
            // Converted into the player's own space, where negative Z is behind, so the check
            // holds whichever way the player ended up facing.
            Assert.True(Vector3.Distance(place.Position, companion.Transform.Position) < AgentFollowController.ArrivedDistance);
            // Behind the player, in the formation's rows.
            Assert.True(player.Transform.InverseTransformPoint(companion.Transform.Position).Z < -0.5f);
        }

        Assert.True(Vector3.Distance(stoppedAt, player.Transform.Position) < 0.05f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty squad also counts as standing, so the caller checks for three companions
    /// beforehand.
    /// </summary>
    private static bool AllStanding(CompanionHireController squad)
    {
        for (var i = 0; i < squad.Companions.Count; i++)
        {
            if (squad.Companions[i].StateMachine!.GetCurrentState() is not IdleState)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The price is read once, so the amount taken from the player and the amount paid in are equal
    /// even if taking or paying changes Price.
    /// </summary>
    private static void Pay(PlayerData data, AbstractPurchaseController purchase)
    {
        var price = purchase.Price;
        data.TakeMoney(price);
        purchase.Pay(price);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
        }
    }

    /// <summary>
    /// The cast drops any fraction, so a run can end up to one frame short of the requested
    /// seconds.
    /// </summary>
    private void Run(float seconds) => Step((int)(seconds / Frame));

    /// <summary>
    /// Tests the condition before each tick and once more after the last, so an already true
    /// condition costs no ticks and one met by the final tick still counts.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            if (condition())
            {
                return true;
            }

            _world.Tick(Frame);
        }

        return condition();
    }
}
