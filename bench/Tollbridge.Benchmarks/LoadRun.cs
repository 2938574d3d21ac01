using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Tollbridge.Cli;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Level;

namespace Tollbridge.Benchmarks;

/// <summary>
/// How long a level takes headless from the load request to the end of its first frame, along the game's own
/// path: the level files read and checked, the boot scene reading the saved level and asking its scene loader
/// for it, the level built, and its first frame run. Measured the first time in a fresh process (each run a
/// child process: median and max) and warm in this one, with the phases and what the JIT compiler spent.
/// `load [--content DIR] [--repeat N] [--fresh N] [--level N] [--no-sandboxes]`; the sandboxes follow, warm.
/// </summary>
public static class LoadRun
{
    private const string Usage = "Usage: load [--content DIR] [--repeat N (1..1000)] [--fresh N (1..100)] [--level N] [--no-sandboxes]";
    private const string OnceFlag = "--once";
    private const float FrameDelta = 1f / 60f;

    // The boot scene asks for the level at its build, and the load happens at the end of the frame after
    // next; a level that has not come by this many frames never will.
    private const int MaxBootFrames = 10;

    /// <summary>Frames run after the first one, timed one by one: a second of play.</summary>
    private const int FramesAfter = 60;

    public static int Run(string[] args, TextWriter output)
    {
        var content = LevelFiles.ShippedContentFolder;
        var repeat = 10;
        var fresh = 7;
        int? onlyLevel = null;
        string? once = null;
        string? data = null;
        var sandboxes = true;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                case "--repeat" when TryCount(value, 1000, out var r):
                    repeat = r;
                    i++;
                    break;
                case "--fresh" when TryCount(value, 100, out var f):
                    fresh = f;
                    i++;
                    break;
                case "--level" when TryCount(value, LevelLimits.MaxLevels, out var l):
                    onlyLevel = l;
                    i++;
                    break;
                case "--no-sandboxes":
                    sandboxes = false;
                    break;

                // The child process of a fresh-process run: one load into DATA, one line of figures.
                case OnceFlag when value is not null && i + 2 < args.Length:
                    once = value;
                    data = args[i + 2];
                    i += 2;
                    break;
                default:
                    output.WriteLine($"load: unknown or incomplete option '{args[i]}'. {Usage}");
                    return 2;
            }
        }

        if (once is not null)
        {
            return RunOnce(content, once, data!, output);
        }

        LevelCatalog catalog;
        try
        {
            catalog = LevelFiles.LoadShipped(content);
        }
        catch (LevelFileException e)
        {
            output.WriteLine("load: " + e.Message);
            return 3;
        }

        output.WriteLine("Load request to the end of the level's first frame, headless, along the game's boot path (ms).");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Fresh process: {fresh} child processes per level; warm: median of {repeat} in this process."));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level   fresh median   fresh max   read  build  frame   jit ms  methods   process start to frame   warm median   next {FramesAfter}: worst"));
        var failed = false;
        foreach (var level in catalog.Levels)
        {
            if (onlyLevel is { } only && level.Number != only)
            {
                continue;
            }

            failed |= !ReportLevel(output, content, level.Number, fresh, repeat);
        }

        if (sandboxes && onlyLevel is null)
        {
            // The sandboxes are scenes of the same pieces; they have no files and no boot scene, so only the
            // building and the first frame count, warm (this process has loaded the levels by now).
            output.WriteLine();
            output.WriteLine("sandbox                 warm median ms");
            foreach (var sandbox in SandboxCatalog.Names)
            {
                var warm = new double[repeat];
                for (var k = 0; k < repeat; k++)
                {
                    warm[k] = LoadSandbox(SandboxCatalog.Get(sandbox, 800));
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sandbox,-22}  {Median(warm),14:0.00}"));
            }
        }

        return failed ? 1 : 0;
    }

    private static bool TryCount(string? value, int max, out int count) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0 && count <= max;

    private static bool ReportLevel(TextWriter output, string content, int level, int fresh, int repeat)
    {
        var runs = new List<LoadTimes>(fresh);
        var processMs = new double[fresh];
        var afterMs = new double[fresh];
        for (var k = 0; k < fresh; k++)
        {
            if (!RunChild(content, level, out var times, out var problem))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5}   fresh process failed: {problem}"));
                return false;
            }

            runs.Add(times);
            processMs[k] = times.SinceProcessStartMs;
            afterMs[k] = times.NextFramesMaxMs;
        }

        var warm = new double[repeat];
        var folder = Directory.CreateTempSubdirectory("tollbridge-load-");
        try
        {
            // One throw-away load first, so "warm" means compiled.
            WriteSave(folder.FullName, level);
            _ = LoadThroughBoot(content, level, folder.FullName);
            for (var k = 0; k < repeat; k++)
            {
                WriteSave(folder.FullName, level);
                warm[k] = LoadThroughBoot(content, level, folder.FullName).TotalMs;
            }
        }
        finally
        {
            folder.Delete(true);
        }

        // The phases and the compiler's share are those of the run whose total is the median.
        runs.Sort(static (a, b) => a.TotalMs.CompareTo(b.TotalMs));
        var median = runs[runs.Count / 2];
        var max = runs[^1];
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{level,5}   {median.TotalMs,12:0.0}   {max.TotalMs,9:0.0}  {median.ReadMs,5:0.0}  {median.BuildMs,5:0.0}  {median.FrameMs,5:0.0}   {median.JitMs,6:0.0}  {median.JitMethods,7}   {Median(processMs),22:0.0}   {Median(warm),11:0.00}   {Median(afterMs),16:0.00}"));
        return true;
    }

    /// <summary>Runs this benchmark again as a child process for one load of <paramref name="level"/> and reads its figures.</summary>
    private static bool RunChild(string content, int level, out LoadTimes times, out string problem)
    {
        times = default;
        var folder = Directory.CreateTempSubdirectory("tollbridge-load-");
        try
        {
            WriteSave(folder.FullName, level);
            var start = new ProcessStartInfo
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var host = Environment.ProcessPath ?? "dotnet";

            // Started as `dotnet Tollbridge.Benchmarks.dll`, the child needs the assembly named again.
            start.FileName = host;
            if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.Ordinal))
            {
                start.ArgumentList.Add(typeof(LoadRun).Assembly.Location);
            }

            foreach (var arg in new[] { "load", "--content", content, OnceFlag, level.ToString(CultureInfo.InvariantCulture), folder.FullName })
            {
                start.ArgumentList.Add(arg);
            }

            using var child = Process.Start(start);
            if (child is null)
            {
                problem = "could not start " + host;
                return false;
            }

            var errors = child.StandardError.ReadToEndAsync();
            var text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode != 0 || !LoadTimes.TryParse(text, out times))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"exit {child.ExitCode}: {text.Trim()} {errors.Result.Trim()}");
                return false;
            }

            problem = string.Empty;
            return true;
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static int RunOnce(string content, string levelText, string data, TextWriter output)
    {
        if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
        {
            output.WriteLine("load: --once needs a level number");
            return 2;
        }

        LoadTimes times;
        try
        {
            times = LoadThroughBoot(content, level, data);
        }
        catch (LevelFileException e)
        {
            output.WriteLine("load: " + e.Message);
            return 3;
        }

        output.WriteLine(times.Format());
        return 0;
    }

    /// <summary>What a player's saved game says before the boot: the level to go on with.</summary>
    private static void WriteSave(string folder, int level)
    {
        var save = SaveData.CreateDefault();
        save.SavePlayerData(SaveData.CurrentLevelKey, level);
        BriskJSONSerializer.UseFolder(new DataFolder(folder));
        BriskJSONSerializer.SerializeDataToJson(save);
        BriskJSONSerializer.Path = null;
    }

    /// <summary>
    /// The game's start of a run, as the executable does it: read and check the level files, install the local
    /// services over the data folder, register the scene list and build the boot scene, which reads the saved
    /// level and asks for it; then frames until the level is built, and its first frame.
    /// </summary>
    private static LoadTimes LoadThroughBoot(string content, int level, string data)
    {
        var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        var start = Stopwatch.GetTimestamp();
        var files = LevelScenes.Load(content, null);
        var read = Stopwatch.GetTimestamp();

        using var world = new World(1);
        try
        {
            LocalServices.Install(world, new DataFolder(data));
            AbstractSaveProgressHandler.ForgetSaveData();
            BriskJSONSerializer.UseFolder(new DataFolder(data));
            SceneList.Register(world, files.Scenes, null);
            Scene? built = null;
            void OnLoaded(Scene scene) => built = scene.BuildIndex >= 1 ? scene : built;
            world.Scenes.SceneLoaded += OnLoaded;
            world.Scenes.LoadSceneImmediate(0);
            for (var frame = 0; built is null && frame < MaxBootFrames; frame++)
            {
                world.Tick(FrameDelta);
            }

            world.Scenes.SceneLoaded -= OnLoaded;
            if (built is null || built.BuildIndex != level)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the boot loaded scene {built?.BuildIndex ?? -1}, not level {level}"));
            }

            var builtAt = Stopwatch.GetTimestamp();
            world.Tick(FrameDelta);
            var end = Stopwatch.GetTimestamp();
            var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

            // Not part of the load: the frames after it, whose worst shows whether work left out of the
            // first frame came due as a hitch soon after.
            var worst = 0.0;
            for (var frame = 0; frame < FramesAfter; frame++)
            {
                var before = Stopwatch.GetTimestamp();
                world.Tick(FrameDelta);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            }

            return new LoadTimes
            {
                TotalMs = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,
                ReadMs = Stopwatch.GetElapsedTime(start, read).TotalMilliseconds,
                BuildMs = Stopwatch.GetElapsedTime(read, builtAt).TotalMilliseconds,
                FrameMs = Stopwatch.GetElapsedTime(builtAt, end).TotalMilliseconds,
                JitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds,
                JitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods,
                SinceProcessStartMs = sinceStart,
                NextFramesMaxMs = worst,
            };
        }
        finally
        {
            world.Quit();
            world.Services.Shutdown();
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
        }
    }

    /// <summary>Milliseconds from asking for a sandbox scene to the end of its first frame, in a fresh world.</summary>
    private static double LoadSandbox(Action<Scene> build)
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
            world.Tick(FrameDelta);

            var start = Stopwatch.GetTimestamp();
            world.Scenes.LoadScene(1);
            world.Tick(FrameDelta);
            world.Tick(FrameDelta);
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

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
