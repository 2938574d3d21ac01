using System;
using System.IO;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Frontend;

namespace Tollbridge.Cli;

/// <summary>Builds the world for a run, drives it headless or in the window, and writes the report.</summary>
public static class GameRunner
{
    public const float HeadlessFrameDelta = 1f / 60f;

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        var report = new RunReport();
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

            if (options.Sandbox is not null)
            {
                world.Scenes.Add("Sandbox:" + options.Sandbox, SandboxCatalog.Get(options.Sandbox, options.Characters));
            }
            else
            {
                SceneList.Register(world);
            }

            report.LevelCount = Math.Max(0, world.Scenes.SceneCount - 1);
            RunAssets.Channels(world).PlayerDied.EventRaised.AddListener(() => report.Deaths++);
            world.Scenes.LoadSceneImmediate(0);

            if (options.Headless)
            {
                RunHeadless(world, options);
            }
            else
            {
                if (!DesktopHost.TryGetDisplay(out var reason))
                {
                    // Still a run that ended: the report says why, like any other failure.
                    var message = reason + " Use --headless, or run it under xvfb-run.";
                    report.Result = "error";
                    report.Errors.Add(message);
                    error.WriteLine("tollbridge: " + message);
                    exit = ExitCodes.Failure;
                }
                else
                {
                    var frameTimes = new FrameTimeRecorder();
                    exit = DesktopHost.Run(world, WindowOptions(world, options, frameTimes));
                    if (frameTimes.Count > 0)
                    {
                        report.FrameMsMean = frameTimes.MeanMs;
                        report.FrameMsP99 = frameTimes.PercentileMs(0.99);
                    }

                    if (exit != ExitCodes.Done)
                    {
                        report.Result = "error";
                    }
                }
            }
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
    internal static DesktopOptions WindowOptions(World world, RunOptions options, FrameTimeRecorder? frameTimes = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var sandbox = options.Sandbox is not null;
        return new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Verbose = options.Verbose,
            MaxFps = options.MaxFps,
            FrameTimes = frameTimes,
            Title = "Tollbridge",
            RestartLevel = () => world.Scenes.LoadScene(Math.Max(0, world.Scenes.ActiveScene.BuildIndex)),
            // Scene 0 of the game is the boot scene, level n is scene n; a sandbox is a scene of its own.
            IsLevelRunning = () => sandbox || world.Scenes.ActiveScene.BuildIndex >= 1,
        };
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
