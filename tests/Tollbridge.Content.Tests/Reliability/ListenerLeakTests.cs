using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Content.Tests.Reliability;

/// <summary>
/// Scenes come and go, the run's assets and the class-wide events stay: every listener a scene adds
/// must be gone with it, or each load leaves one more caller behind (and keeps the old scene alive).
/// </summary>
public sealed class ListenerLeakTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int FramesPerScene = 240;

    private readonly World _world = new(5);

    public ListenerLeakTests()
    {
        // The document stays in memory: nothing here may touch a real sd.json.
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    public void Dispose()
    {
        _world.Dispose();
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    [Fact]
    public void Ten_rounds_of_scene_loads_leave_as_many_listeners_on_the_run_assets_and_class_wide_events_as_one()
    {
        var channels = RunAssets.Channels(_world);
        // What a level shares with the next: one player record and one set of character assets for the run.
        var playerData = PlayerTuning.CreatePlayerData();
        var characters = new CharacterAssets();
        _world.Input.Source = new WalkingInCircles();
        foreach (var name in new[] { "economy", "squad", "hud" })
        {
            _world.Scenes.Add("Sandbox:" + name, SandboxCatalog.Get(name, 0));
        }

        _world.Scenes.Add("Level", _ => BuildLevel(channels, playerData, characters));

        var assets = new List<(string Name, object Asset)>(ListenerCensus.AssetsOf(channels)) { ("PlayerData", playerData) };
        var assemblies = new[] { typeof(World).Assembly, typeof(PlayerData).Assembly, typeof(RunAssets).Assembly };

        PlayRound();
        var afterOne = ListenerCensus.Take(assets, assemblies);
        for (var round = 2; round <= 10; round++)
        {
            PlayRound();
        }

        var afterTen = ListenerCensus.Take(assets, assemblies);

        Assert.Contains("EnemySpawner.PlayerDetected", afterOne.Keys);
        Assert.Contains("SceneLoader.LevelLoadStarted", afterOne.Keys);
        Assert.Contains("PlayerData.MoneyCountChanged", afterOne.Keys);
        Assert.Contains("PlayerWon.EventRaised", afterOne.Keys);
        // The level's HUD and handlers are listening at this point: the census sees live listeners too.
        Assert.True(afterOne["PlayerData.MoneyCountChanged"] > 0);
        Assert.True(afterOne["PlayerWon.EventRaised"] > 0);
        Assert.Empty(ListenerCensus.Differences(afterOne, afterTen));
    }

    /// <summary>Each scene once, in order, through the scene manager's own load, played for a few seconds.</summary>
    private void PlayRound()
    {
        for (var scene = 0; scene < _world.Scenes.SceneCount; scene++)
        {
            _world.Scenes.LoadScene(scene);
            for (var i = 0; i < FramesPerScene; i++)
            {
                _world.Tick(Frame);
            }
        }
    }

    /// <summary>A level as the game wires it: HUD, level flow, the player, goals, both save handlers and the manager.</summary>
    private void BuildLevel(EventChannels channels, PlayerData playerData, CharacterAssets characters)
    {
        _world.Spawn(JoystickPrefab.Build(channels));
        PlayerPrefab.Spawn(_world, Vector3.Zero, 0f, playerData, channels, characters);
        _world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
        _world.Spawn(HudPrefab.Build(channels, playerData));
        var level = _world.CreateObject("Level");
        level.AddComponent(new GameManager { LevelId = 1, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
        level.AddComponent(new LevelDataSaveProgressHandler
        {
            LevelId = 1,
            PlayerData = playerData,
            PlayerWonEventMediator = channels.PlayerWon,
            PlayerDiedEventMediator = channels.PlayerDied,
            PurchaseEndedEventMediator = channels.PurchaseEnded,
            LevelCompletedEventMediator = channels.LevelCompleted,
        });
        level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = playerData, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
    }

    /// <summary>Keeps the player moving, so the movement and joystick listeners are exercised in every scene.</summary>
    private sealed class WalkingInCircles : IJoystickSource
    {
        private int _frame;

        public JoystickState Read()
        {
            _frame++;
            var angle = _frame * 0.02f;
            return new JoystickState(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }
}
