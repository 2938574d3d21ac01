using System;
using System.Collections.Generic;
using System.IO;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Frontend;
using Tollbridge.Game.Level;

namespace Tollbridge.Cli;

/// <summary>Builds the world for a run, drives it headless or in the window, and writes the report.</summary>
public static class GameRunner
{
    public const float HeadlessFrameDelta = 1f / 60f;

    public static int Run(RunOptions options, TextWriter output, TextWriter error) => Run(options, output, error, SceneList.Levels);

    /// <summary>As <see cref="Run(RunOptions, TextWriter, TextWriter)"/> with the levels given (tests pass small ones).</summary>
    internal static int Run(RunOptions options, TextWriter output, TextWriter error, IReadOnlyList<SceneDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        var report = new RunReport();
        void Warn(string message) => error.WriteLine("tollbridge: " + message);
        void Diagnose(string line) => error.WriteLine(line);
        BriskJSONSerializer.Warning += Warn;
        if (options.Verbose)
        {
            DiagnosticLog.LineWritten += Diagnose;
        }

        using var world = new World(options.Seed);
        var exit = ExitCodes.Done;
        try
        {
            // The data folder and the local services (save store, analytics log, ads) come first: every scene uses them.
            var folder = DataFolder.Resolve(options.DataDir);
            try
            {
                LocalServices.Install(world, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"cannot use the data folder '{folder.Path}': {e.Message}", e);
            }

            // Told now, not as a warning at every save of a run that can keep nothing.
            var unwritable = OutputFile.FolderProblem(folder.Path);
            if (unwritable is not null)
            {
                throw new IOException($"cannot use the data folder '{folder.Path}': {unwritable}");
            }

            // A sandbox keeps its save in memory: it never touches the player's sd.json.
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            if (options.Sandbox is not null)
            {
                world.Scenes.Add("Sandbox:" + options.Sandbox, SandboxCatalog.Get(options.Sandbox, options.Characters));
            }
            else
            {
                BriskJSONSerializer.UseFolder(folder);
                SceneList.Register(world, levels, options.Level);
            }

            report.LevelCount = options.Sandbox is null ? Math.Max(0, world.Scenes.SceneCount - 1) : 0;
            if (options.Level is { } level && level > report.LevelCount)
            {
                var message = report.LevelCount == 0
                    ? $"tollbridge: --level {level}: this build has no levels yet"
                    : $"tollbridge: --level {level}: this build has levels 1 to {report.LevelCount}";
                report.Result = "error";
                report.Errors.Add(message);
                error.WriteLine(message);
                error.WriteLine("see --help");
                exit = ExitCodes.BadArguments;
            }

            exit = exit == ExitCodes.Done ? Play(world, options, report, error) : exit;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            report.Result = "error";
            report.Errors.Add(e.Message);
            error.WriteLine("tollbridge: " + GameCommandLine.Describe(e, options.Verbose));
            exit = ExitCodes.Failure;
        }
        finally
        {
            report.Frames = world.Time.FrameCount;
            report.GameSeconds = world.Time.TimeNowPrecise;
            world.Quit();
            world.Services.Shutdown();
            report.Levels?.Finish();
            report.LevelsWon = report.Levels?.LevelsWon ?? 0;

            // The save file belongs to this run only; the next run in this process picks its own.
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            BriskJSONSerializer.Warning -= Warn;
            DiagnosticLog.LineWritten -= Diagnose;
        }

        if (options.ReportPath is not null)
        {
            try
            {
                report.WriteTo(options.ReportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tollbridge: could not write the report to '{options.ReportPath}': {e.Message}");
                return exit == ExitCodes.Done ? ExitCodes.Failure : exit;
            }
        }

        _ = output;
        return exit;
    }

    /// <summary>How the window runs this world: "Restart level" is offered in a sandbox or a level, never on the title screen.</summary>
    internal static DesktopOptions WindowOptions(World world, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var sandbox = options.Sandbox is not null;
        return new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Verbose = options.Verbose,
            Title = "Tollbridge",
            RestartLevel = () => world.Scenes.LoadScene(Math.Max(0, world.Scenes.ActiveScene.BuildIndex)),
            // Scene 0 of the game is the boot scene, level n is scene n; a sandbox is a scene of its own.
            IsLevelRunning = () => sandbox || world.Scenes.ActiveScene.BuildIndex >= 1,
        };
    }

    private static int Play(World world, RunOptions options, RunReport report, TextWriter error)
    {
        var channels = RunAssets.Channels(world);
        channels.PlayerDied.EventRaised.AddListener(() => report.Deaths++);
        if (options.Sandbox is null)
        {
            report.Levels = new LevelFigures(world, channels);
        }

        world.Scenes.LoadSceneImmediate(0);
        if (options.Headless)
        {
            RunHeadless(world, options);
            return ExitCodes.Done;
        }

        if (!DesktopHost.TryGetDisplay(out var reason))
        {
            // Still a run that ended: the report says why, like any other failure.
            var message = reason + " Use --headless, or run it under xvfb-run.";
            report.Result = "error";
            report.Errors.Add(message);
            error.WriteLine("tollbridge: " + message);
            return ExitCodes.Failure;
        }

        var exit = DesktopHost.Run(world, WindowOptions(world, options));
        if (exit != ExitCodes.Done)
        {
            report.Result = "error";
        }

        return exit;
    }

    private static void RunHeadless(World world, RunOptions options)
    {
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !world.IsQuitting; i++)
        {
            world.Tick(HeadlessFrameDelta);
        }
    }
}
