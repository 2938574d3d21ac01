using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Level;

namespace Tollbridge.Tests.Autoplay;

/// <summary>Small levels for the bot: the economy sandbox, and the squad sandbox as a level that saves, with a goal to hire its whole squad.</summary>
internal static class BotLevels
{
    public const int SquadToHire = 3;

    public static SceneDefinition Economy() => new("Economy", EconomySandbox.Build);

    public static SceneDefinition Squad() => new("Squad", scene =>
    {
        SquadSandbox.Build(scene);
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        var playerData = world.FindObjectOfType<Player>()?.PlayerData;
        world.Spawn(LevelGoalsPrefab.Build(channels, playerData, new GoalsData { EnemySpawnersToCaptureCount = 0, CompanionsToHireCount = SquadToHire }));
        world.Spawn(HudPrefab.Build(channels, playerData, goals: LevelGoalsPrefab.HudRows(channels, withGoalsData: true)));
        world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
        var level = world.CreateObject("Game Manager");
        level.AddComponent(new GameManager
        {
            LevelId = scene.BuildIndex,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        level.AddComponent(new LevelDataSaveProgressHandler { LevelId = scene.BuildIndex, PlayerData = playerData, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
        // The saved stats start the player with no money: the bot has to find out that the pad pays.
        level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = playerData, PlayerWonEventMediator = channels.PlayerWon });
    });
}
