using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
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

    /// <summary>The economy sandbox with its clock stopped for good.</summary>
    public static SceneDefinition Frozen() => new("Frozen", scene =>
    {
        EconomySandbox.Build(scene);
        World.RequireCurrent().CreateObject("Standstill").AddComponent<Standstill>();
    });

    public static SceneDefinition Squad() => new("Squad", scene => BuildSquad(scene, new GoalsData { EnemySpawnersToCaptureCount = 0, CompanionsToHireCount = SquadToHire }, endScreens: false));

    /// <summary>The squad sandbox as a level won by taking both raiders' camps and their vault, with the win and lose screens.</summary>
    /// <param name="knockOutAt">When set, the player is knocked out once at this game time, wherever it stands.</param>
    /// <param name="bait">Leaves money lying inside the west camp's reach, where a lone player would be cut down.</param>
    public static SceneDefinition Camps(float? knockOutAt = null, bool bait = false) => new("Camps", scene =>
    {
        BuildSquad(scene, new GoalsData { EnemySpawnersToCaptureCount = SquadSandbox.CampPositions.Length, VaultsToOpenCount = 1 }, endScreens: true);
        var world = World.RequireCurrent();
        if (knockOutAt is { } at)
        {
            world.CreateObject("Knock-out").AddComponent(new KnockOut { At = at });
        }

        if (bait)
        {
            var economy = new EconomyAssets();
            for (var i = 0; i < 3; i++)
            {
                var pack = world.Spawn(MoneyPackPrefab.Build(economy));
                pack.Transform.Position = SquadSandbox.CampPositions[0] + new Vector3(i - 1f, 0f, -2f);
            }
        }
    });

    /// <summary>The armory sandbox as a level won by hiring its four companions and arming every one.</summary>
    public static SceneDefinition Armory() => new("Armory", scene => BuildLevel(scene, ArmorySandbox.Build, new GoalsData { EnemySpawnersToCaptureCount = 0, CompanionsToHireCount = ArmorySandbox.SquadSize, CompanionsToArmCount = ArmorySandbox.SquadSize }, endScreens: true));

    /// <summary>The armory sandbox with an arming goal no squad reaches: the bot goes on choosing among its weapon zones.</summary>
    public static SceneDefinition EndlessArmory() => new("Endless armory", scene => BuildLevel(scene, ArmorySandbox.Build, new GoalsData { EnemySpawnersToCaptureCount = 0, CompanionsToArmCount = 1000 }, endScreens: true));

    private static void BuildSquad(Scene scene, GoalsData goals, bool endScreens) => BuildLevel(scene, SquadSandbox.Build, goals, endScreens);

    private static void BuildLevel(Scene scene, System.Action<Scene> sandbox, GoalsData goals, bool endScreens)
    {
        sandbox(scene);
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        var playerData = world.FindObjectOfType<Player>()?.PlayerData;
        world.Spawn(LevelGoalsPrefab.Build(channels, playerData, goals));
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
        if (endScreens)
        {
            world.Spawn(EndScreensPrefab.BuildWin(channels));
            world.Spawn(EndScreensPrefab.BuildLose(channels));
        }
    }
}
