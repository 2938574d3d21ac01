using System;
using System.Globalization;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;

namespace Tollbridge.CrashProbe;

/// <summary>
/// Plays a one-purchase level and saves it over and over through the game's own save path, for a test
/// that kills this process at random moments. Each loop pays one more coin into the purchase, plays a
/// frame, then loses focus (which makes every save handler write <c>sd.json</c>) and only then prints
/// "saved N": a printed N is a save that completed. It resumes from the file on every start, so the
/// paid amount only grows from run to run while the file stays whole.
/// </summary>
public static class Program
{
    public const int LevelId = 1;

    /// <summary>Never reached in a run, so the purchase never completes and the count keeps climbing.</summary>
    public const int FullPrice = 1_000_000_000;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Tollbridge.CrashProbe DATA_DIR [LOOPS]");
            return 2;
        }

        var loops = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
        using var world = new World(0);
        var folder = DataFolder.Resolve(args[0]);
        LocalServices.Install(world, folder);
        BriskJSONSerializer.UseFolder(folder);
        BriskJSONSerializer.Warning += message => Console.Error.WriteLine("probe: " + message);

        AbstractPurchaseController? purchase = null;
        world.Scenes.Add("Level", _ =>
        {
            var player = new PlayerData { BaseHealth = 10f, BaseMaxMoneyCount = 100, BaseCompanionCount = 2 };
            purchase = world.CreateObject("purchase").AddComponent(new AbstractPurchaseController { FullPrice = FullPrice, PlayerData = player });
            var level = world.CreateObject("level");
            level.AddComponent(new LevelDataSaveProgressHandler { LevelId = LevelId, PlayerData = player });
            level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = player });
            level.AddComponent(new GameManager { LevelId = LevelId });
        });
        world.Scenes.LoadSceneImmediate(0);

        // The start-up order runs on the level's first frame: the handlers read the file and restore the price.
        world.Tick(1f / 60f);
        var paid = FullPrice - purchase!.Price;
        Console.Out.WriteLine("ready " + paid.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();

        for (var i = 0; i < loops; i++)
        {
            purchase.Pay(1);
            world.Tick(1f / 60f);
            world.ApplicationFocus(false);
            world.ApplicationFocus(true);
            paid = FullPrice - purchase.Price;
            Console.Out.WriteLine("saved " + paid.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        world.Quit();
        return 0;
    }
}
