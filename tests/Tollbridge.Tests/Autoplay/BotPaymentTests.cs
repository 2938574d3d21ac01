/*
 * Plays a level written in this class with the bot, in a world the test sets up and ticks itself,
 * and counts the visits to an expensive pay zone. It skips the command-line runner because it
 * needs the player's position after every frame. A visit starts close to the zone and ends well
 * away from it, and the count at the win shows whether whole purses were paid.
 */
using System.IO;
using System.Numerics;
using Tollbridge.Autoplay;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>A price several purses deep is paid over trips: each trip pays out the whole purse, not the first coins of it.</summary>
public sealed class BotPaymentTests
{
    /// <summary>
    /// The hall's price of 2500 over 5 makes a purse of 500; a change to either the price or the
    /// purse changes this number.
    /// </summary>
    private const int PurseDepth = 5;
    /// <summary>
    /// 14400 frames, or 240 seconds at 60 frames a second, after which a bot that has not won fails
    /// the test.
    /// </summary>
    private const int Frames = 240 * 60;

    /// <summary>A stall by the start, and a hall across the island priced at five purses.</summary>
    private const string DearHall = """
        {
          "format": 1,
          "name": "Dear Hall",
          "player": { "at": [0, -6], "paying": "playerPurchase" },
          "islands": [ { "id": "home", "shape": "circle", "center": [0, 0], "radius": 12 } ],
          "payZones": [
            { "id": "stall-zone", "kind": "store", "at": [-5, -4], "price": 0 },
            { "id": "hall-zone", "kind": "store", "at": [6, 4], "price": 2500 }
          ],
          "stores": [
            { "id": "stall", "at": [-7, -1], "yaw": 90, "zone": "stall-zone", "timeBetweenSpawn": 0.5 },
            { "id": "hall", "at": [8, 7], "yaw": -90, "zone": "hall-zone" }
          ],
          "goals": { "controller": "goals", "enemySpawnersToCaptureCount": 0, "storesToOpenCount": 2 }
        }
        """;

    /// <summary>
    /// The same spot as the hall-zone in the level text, [6, 4] as x and z; the two have to move
    /// together.
    /// </summary>
    private static readonly Vector3 HallZone = new(6f, 0f, 4f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_price_above_the_purse_is_paid_in_a_trip_per_purse(int seed)
    {
        var level = LevelLoader.Load(DearHall, "levels/01-dear-hall.json");
        var dir = Directory.CreateTempSubdirectory("tollbridge-botpay-");
        // The path and the save data are static and outlive a world, so they are cleared before
        // the run and again after it.
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        var world = new World(seed);
        try
        {
            var folder = new DataFolder(dir.FullName);
            LocalServices.Install(world, folder);
            BriskJSONSerializer.UseFolder(folder);
            SceneList.Register(world, [new SceneDefinition(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level))], 1);
            var channels = RunAssets.Channels(world);
            var won = false;
            // A named function, so that RemoveListener is given a delegate equal to the one added.
            void OnWon() => won = true;
            channels.PlayerWon.EventRaised.AddListener(OnWon);
            using var bot = new AutoplayBot(world, channels, seed);
            world.Input.Source = bot;
            // The listener and the bot's stick are in place before the scene loads, so no frame is
            // played without them.
            world.Scenes.LoadSceneImmediate(0);
            var trips = 0;
            var inside = false;
            for (var i = 0; i < Frames && !won; i++)
            {
                world.Tick(GameRunner.HeadlessFrameDelta);
                // With no player in the scene the position falls back to the origin, about 7.2
                // from the hall, which counts as away.
                var at = world.FindObjectOfType<Player>()?.Transform.Position ?? Vector3.Zero;
                var d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(HallZone.X, HallZone.Z));
                // Apart enough that standing at the edge of the pad is not counted as coming and going.
                if (!inside && d < 1.2f)
                {
                    inside = true;
                    trips++;
                }
                else if (inside && d > 3f)
                {
                    inside = false;
                }
            }

            channels.PlayerWon.EventRaised.RemoveListener(OnWon);
            Assert.True(won, $"not won after {trips} trips to the hall");
            // Five purses need at least five visits, and one more is allowed. Paying only a few
            // coins a visit would take many more.
            Assert.InRange(trips, PurseDepth, PurseDepth + 1);
        }
        finally
        {
            // The world and its services shut down before the folder is deleted, so nothing of
            // theirs still needs it.
            world.Quit();
            world.Services.Shutdown();
            world.Dispose();
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            dir.Delete(true);
        }
    }
}
