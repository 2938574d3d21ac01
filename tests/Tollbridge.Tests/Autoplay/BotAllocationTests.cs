using System;
using System.IO;
using Tollbridge.Autoplay;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>
/// Once warm, the bot's frames allocate nothing: its scans of the scene, its route searches and its stick.
/// Only the bot's own work is counted (the world around it is measured by its own tests), over a few
/// windows of play, the quietest counting: the runtime may allocate on the thread now and then as code warms.
/// </summary>
public sealed class BotAllocationTests
{
    private const int WarmFrames = 600;
    private const int WindowFrames = 400;
    private const int Windows = 3;

    [Theory]
    [InlineData("camps")]
    [InlineData("level 1")]
    public void Once_warm_the_bot_allocates_nothing_per_frame(string level)
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-botalloc-");
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        var world = new World(1);
        try
        {
            var folder = new DataFolder(dir.FullName);
            LocalServices.Install(world, folder);
            BriskJSONSerializer.UseFolder(folder);
            SceneDefinition[] levels = level == "camps" ? [BotLevels.Camps()] : [.. LevelScenes.Load(LevelFiles.ShippedContentFolder, null).Scenes];
            SceneList.Register(world, levels, 1);
            using var bot = new AutoplayBot(world, RunAssets.Channels(world), 1);
            var meter = new Meter(bot);
            world.Input.Source = meter;
            world.Scenes.LoadSceneImmediate(0);
            Step(world, WarmFrames);

            var quietest = long.MaxValue;
            var walking = 0;
            for (var w = 0; w < Windows; w++)
            {
                meter.Reset();
                Step(world, WindowFrames);
                quietest = Math.Min(quietest, meter.Bytes);
                walking += meter.Walking;
            }

            // Still in the level and on the move: the windows saw routes planned and walked, not a bot at rest.
            Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
            Assert.True(walking > WindowFrames, $"the bot pushed the stick on only {walking} frames");
            Assert.Equal(0, quietest);
        }
        finally
        {
            world.Quit();
            world.Services.Shutdown();
            world.Dispose();
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            dir.Delete(true);
        }
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(GameRunner.HeadlessFrameDelta);
        }
    }

    /// <summary>The bot's stick, with what its reads allocate and how often it pushes.</summary>
    private sealed class Meter(AutoplayBot bot) : IJoystickSource
    {
        public long Bytes { get; private set; }

        public int Walking { get; private set; }

        public void Reset()
        {
            Bytes = 0;
            Walking = 0;
        }

        public JoystickState Read()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var stick = bot.Read();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Walking += stick.Axes == default ? 0 : 1;
            return stick;
        }
    }
}
