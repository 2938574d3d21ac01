/*
 * Builds a temporary data folder, installs the services over it, and runs two levels in a World
 * that tests advance by hand. Tests step until something happens, then read the save file back
 * from disk, so they see what was really written and not what is in memory. The save path and the
 * loaded save data are static, so the constructor points them at this folder and Dispose resets
 * them; two rigs must not be alive at once.
 */
using System;
using System.IO;
using System.Text.Json.Nodes;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Tests.Cli;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// The game as the executable builds it, with ads switched on, over two small levels with the real save
/// handlers: level 1 is won after a second and moves on through the interstitial; level 2 has 40
/// paid into its purchase of 100 in the save the run starts from.
/// </summary>
internal sealed class TransitionRig : IDisposable
{
    /// <summary>
    /// Written into the starting save, so level 2's purchase of 100 should load with 60 left to
    /// pay.
    /// </summary>
    public const int Level2Paid = 40;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tollbridge-transition-");

    public TransitionRig()
    {
        // The ad is ready before level 1 is won, and closes by itself after a second.
        File.WriteAllText(Path.Combine(_dir.FullName, ServiceSettings.FileName), """{"adsAppKey":"test-key","adReadyDelaySeconds":0.1,"adShowSeconds":1}""");
        // Three braces mark the inserted value because the JSON itself ends in a double brace.
        // Level 1 has no record here, so SavedCompleted(1) is false until its win is saved.
        File.WriteAllText(SavePath, $$$"""{"LevelData":[{"levelIndex":2,"purchasePoints":[{"pricePaid":{{{Level2Paid}}},"purchasePaid":false}]}],"PlayerData":{"currentLevel":1}}""");
        World = new World(3);
        var folder = DataFolder.Resolve(_dir.FullName);
        LocalServices.Install(World, folder);
        BriskJSONSerializer.UseFolder(folder);
        // Drops save data an earlier test may have loaded, so the next read comes from the file
        // just written.
        AbstractSaveProgressHandler.ForgetSaveData();
        SceneList.Register(World, [Level(1), Level(2)], null);
        // Comes last because building a level looks up the settings among the installed services.
        World.Scenes.LoadSceneImmediate(0);
    }

    public World World { get; }

    public string SavePath => Path.Combine(_dir.FullName, BriskJSONSerializer.FileName);

    public IAdOverlay Ad => World.Services.Get<IAdOverlay>()!;

    public int ActiveLevel => World.Scenes.ActiveScene.BuildIndex;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// The condition is tested before each tick, so one that already holds costs no frame, and once
    /// more at the end, so the last tick counts too. The default limit is 20 seconds of game time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }

        return condition();
    }

    /// <summary>The file as it is now; it must always be a whole document.</summary>
    public JsonObject Saved() => JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject();

    public JsonObject? SavedLevel(int id)
    {
        foreach (var record in Saved()["LevelData"]!.AsArray())
        {
            if (record is JsonObject o && o["levelIndex"]?.GetValue<int>() == id)
            {
                return o;
            }
        }

        return null;
    }

    public int SavedCurrentLevel => Saved()["PlayerData"]!["currentLevel"]!.GetValue<int>();

    /// <summary>
    /// Gives -1 when any link is missing, so a lost record cannot be mistaken for a purchase with 0
    /// paid.
    /// </summary>
    public int SavedPaid(int id) => SavedLevel(id)?["purchasePoints"]?[0]?["pricePaid"]?.GetValue<int>() ?? -1;

    public bool SavedCompleted(int id) => SavedLevel(id)?["levelCompleted"]?.GetValue<bool>() ?? false;

    /// <summary>
    /// Quitting comes first, while the folder still exists, because it makes the save handlers
    /// write. A test may have quit the world already, so Quit has to bear a second call.
    /// </summary>
    public void Dispose()
    {
        World.Quit();
        World.Services.Shutdown();
        World.Dispose();
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        try
        {
            _dir.Delete(true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// The lambda runs when the scene loads, not when it is registered, so each load gets new
    /// objects and takes the world current at that time.
    /// </summary>
    private static SceneDefinition Level(int id) => new("Level" + id, _ =>
    {
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        var player = PlayerTuning.CreatePlayerData();
        var flow = world.Spawn(LevelFlowPrefab.BuildLevel(channels, world.Services.Get<ServiceSettings>()));
        if (id == 1)
        {
            // 60 frames are one second at Step's rate, well after the ad's 0.1 second delay (6
            // frames) has passed.
            flow.AddComponent(new WinAfterFrames { Channels = channels, Frames = 60 });
        }

        world.Spawn(HudPrefab.Build(channels, player, withMustNotDie: false));
        world.CreateObject("purchase").AddComponent(new AbstractPurchaseController { FullPrice = 100, PlayerData = player });
        var level = world.CreateObject("Level");
        level.AddComponent(new GameManager { LevelId = id, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
        // Both save handlers share the channels and player data used by the manager and the
        // purchase, so one win event reaches them all.
        level.AddComponent(new LevelDataSaveProgressHandler { LevelId = id, PlayerData = player, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied, PurchaseEndedEventMediator = channels.PurchaseEnded });
        level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = player, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
    });
}
