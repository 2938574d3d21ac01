using System;
using System.IO;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// A whole headless run of the game over a data folder, into one small level with the real save
/// handlers: a purchase of 100, an enemy spawner and a vault, so a save has something in every list.
/// </summary>
internal sealed class SaveRun : IDisposable
{
    /// <summary>A minute of game time.</summary>
    public const int Minute = 3600;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tollbridge-damaged-");

    public string Folder => _dir.FullName;

    public string SavePath => Path.Combine(_dir.FullName, BriskJSONSerializer.FileName);

    public string DamagedPath => SavePath + BriskJSONSerializer.DamagedSuffix;

    /// <summary>A good save of level 1 with 30 paid, the spawner captured and 200 taken from the vault.</summary>
    public static string GoodSave => """
        {
          "LevelData": [
            { "levelIndex": 0 },
            {
              "levelIndex": 1,
              "purchasePoints": [ { "pricePaid": 30, "purchasePaid": false } ],
              "enemySpawners": [ { "isCaptured": true } ],
              "vaults": [ { "moneyTaken": 200 } ],
              "moneySpentCount": 30
            }
          ],
          "PlayerData": { "moneyCount": 0, "maxMoneyCount": 100, "companionCount": 0, "maxCompanionCount": 2, "currentLevel": 1, "moneyPercentage": 0.5 }
        }
        """;

    public (int Code, string Errors) Play(int frames = Minute)
    {
        var options = new RunOptions { Headless = true, Frames = frames, DataDir = Folder };
        var error = new StringWriter();
        var code = GameRunner.Run(options, new StringWriter(), error, [new SceneDefinition("Level1", _ => Build())]);
        return (code, error.ToString());
    }

    /// <summary>The save file after the run, which must be a whole document.</summary>
    public JsonObject Saved() => JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject();

    /// <summary>Level 1's record in the saved file, or null.</summary>
    public JsonObject? SavedLevel1()
    {
        foreach (var record in Saved()["LevelData"]!.AsArray())
        {
            if (record is JsonObject o && o["levelIndex"]?.GetValue<int>() == 1)
            {
                return o;
            }
        }

        return null;
    }

    public void Dispose()
    {
        try
        {
            _dir.Delete(true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void Build()
    {
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        var player = PlayerTuning.CreatePlayerData();
        world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
        world.CreateObject("purchase").AddComponent(new AbstractPurchaseController { FullPrice = 100, PlayerData = player });
        world.CreateObject("spawner").AddComponent(new EnemySpawner());
        world.CreateObject("vault").AddComponent(new Vault { MoneyCount = 500 });
        var level = world.CreateObject("Level");
        level.AddComponent(new GameManager { LevelId = 1, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
        level.AddComponent(new LevelDataSaveProgressHandler { LevelId = 1, PlayerData = player, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied, PurchaseEndedEventMediator = channels.PurchaseEnded });
        level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = player, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
    }
}
