using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Level;

namespace Tollbridge.Benchmarks;

/// <summary>
/// How long each shipped level (and each sandbox) takes headless from the load request to the end of its first frame, the
/// first time in the process (code not yet compiled) and once warm. `load [--content DIR] [--repeat N]`.
/// </summary>
public static class LoadRun
{
    public static int Run(string[] args, TextWriter output)
    {
        var content = LevelCatalog.ContentFolder;
        var repeat = 10;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                case "--repeat" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 && r <= 1000:
                    repeat = r;
                    i++;
                    break;
                default:
                    output.WriteLine($"load: unknown or incomplete option '{args[i]}'. Usage: load [--content DIR] [--repeat N (1..1000)]");
                    return 2;
            }
        }

        LevelCatalog catalog;
        try
        {
            catalog = ReadCatalog(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFileException)
        {
            output.WriteLine("load: " + e.Message);
            return 3;
        }

        output.WriteLine("scene                 first load ms   warm load ms (median of " + repeat.ToString(CultureInfo.InvariantCulture) + ")");
        foreach (var level in catalog.Levels)
        {
            var name = "level " + level.Number.ToString(CultureInfo.InvariantCulture);
            try
            {
                Report(output, name, repeat, () => LevelSceneBuilder.For(level));
            }
            catch (LevelFileException e)
            {
                output.WriteLine($"{name,-20}  cannot be built yet: {e.Message}");
            }
        }

        // The sandboxes are scenes of the same pieces, and load the same way.
        foreach (var sandbox in SandboxCatalog.Names)
        {
            Report(output, "sandbox " + sandbox, repeat, () => SandboxCatalog.Get(sandbox, 800));
        }

        return 0;
    }

    private static void Report(TextWriter output, string name, int repeat, Func<Action<Scene>> scene)
    {
        var first = LoadOnce(scene());
        var warm = new double[repeat];
        for (var k = 0; k < repeat; k++)
        {
            warm[k] = LoadOnce(scene());
        }

        Array.Sort(warm);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-20}  {first,13:0.00}   {warm[repeat / 2],12:0.00}"));
    }

    private static LevelCatalog ReadCatalog(string content)
    {
        var tuningPath = Path.Combine(content, "tuning.json");
        LevelSource? tuning = File.Exists(tuningPath) ? new LevelSource("tuning.json", File.ReadAllText(tuningPath)) : null;
        var files = new List<LevelSource>();
        var names = Directory.GetFiles(Path.Combine(content, LevelCatalog.LevelsFolder), "*.json");
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var path in names)
        {
            files.Add(new LevelSource(Path.GetFileName(path), File.ReadAllText(path)));
        }

        return LevelCatalog.Load(tuning, files);
    }

    /// <summary>Milliseconds from asking for the scene to the end of its first frame, in a fresh world.</summary>
    private static double LoadOnce(Action<Scene> build)
    {
        var data = Directory.CreateTempSubdirectory("tollbridge-load-");
        try
        {
            using var world = new World(1);
            LocalServices.Install(world, new DataFolder(data.FullName));
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            world.Scenes.Add("Empty", _ => { });
            world.Scenes.Add("Measured", build);
            world.Scenes.LoadSceneImmediate(0);
            world.Tick(1f / 60f);

            var start = Stopwatch.GetTimestamp();
            world.Scenes.LoadScene(1);
            world.Tick(1f / 60f);
            world.Tick(1f / 60f);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            world.Quit();
            world.Services.Shutdown();
            return elapsed;
        }
        finally
        {
            data.Delete(true);
        }
    }
}
