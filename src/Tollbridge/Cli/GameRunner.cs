/*
 * Takes parsed options to an exit code in stages. RunFromContent loads the level files and answers
 * --check-levels; the inner Run then resolves a replay, sets up the world, its services and
 * scenes, and hands over to Play. Play ties steering, end rules and event handlers to the world,
 * loads scene 0 and drives the frames through RunHeadless or RunWindow. One RunReport is filled
 * along the way and written at the end. The save path, the serializer's warnings and the
 * diagnostic log are static, so Run has to undo its changes to them before the next run in the
 * process.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Frontend;
using Tollbridge.Game.Level;
using Tollbridge.Replay;

namespace Tollbridge.Cli;

/// <summary>Builds the world for a run, drives it headless or in the window, and writes the report.</summary>
public static class GameRunner
{
    /// <summary>How long after a level loads its heap is moved onto large pages.</summary>
    private const int LargePagesDelayMs = 1500;

    /// <summary>
    /// Game time offered for one headless frame, however long the machine took over it: sixty of
    /// them make one second.
    /// </summary>
    public const float HeadlessFrameDelta = 1f / 60f;

    /// <summary>
    /// The public way in, with the shipped content folder; RunFromContent can be given another.
    /// </summary>
    public static int Run(RunOptions options, TextWriter output, TextWriter error) => RunFromContent(options, output, error, LevelFiles.ShippedContentFolder);

    /// <summary>
    /// Reads the levels in <paramref name="contentFolder"/> (and --level-file), then runs them. A bad file
    /// stops the run before anything starts: one line naming the file, the JSON path and the fault, exit 3.
    /// </summary>
    internal static int RunFromContent(RunOptions options, TextWriter output, TextWriter error, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // A sandbox needs no level files, so a broken one cannot keep it from opening. It goes on
        // with an empty level list and no LevelScenes.
        if (options.Sandbox is not null)
        {
            return Run(options, output, error, Array.Empty<SceneDefinition>());
        }

        LevelScenes files;
        try
        {
            // Only LevelFileException becomes exit code 3 here. Another exception leaves this
            // method, since the general catch sits in the inner Run.
            files = LevelScenes.Load(contentFolder, options.LevelFile);
        }
        catch (LevelFileException e)
        {
            error.WriteLine("tollbridge: " + e.Message);
            // If the report cannot be written either, that is told on error, but the exit code
            // stays BadContent.
            WriteFailureReport(options, e.Message, error);
            return ExitCodes.BadContent;
        }

        // Load has already thrown if a file was bad, so getting this far is the check itself; no
        // world is built for it.
        if (options.CheckLevels)
        {
            output.WriteLine(files.ShippedCount == 1 ? "1 level checked: it is good" : files.ShippedCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels checked: all are good");
            return ExitCodes.Done;
        }

        return Run(options, output, error, files.Scenes, files);
    }

    /// <summary>
    /// For a run that ended before it had a world, so only the result and the message are filled
    /// in.
    /// </summary>
    private static void WriteFailureReport(RunOptions options, string message, TextWriter error)
    {
        var report = new RunReport { Result = "error" };
        report.Errors.Add(message);
        WriteReport(report, options.ReportPath, error);
    }

    /// <summary>As <see cref="Run(RunOptions, TextWriter, TextWriter)"/> with the levels given (tests pass small ones).</summary>
    internal static int Run(RunOptions options, TextWriter output, TextWriter error, IReadOnlyList<SceneDefinition> levels, LevelScenes? files = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        var report = new RunReport();
        // Kept because the next line overwrites options, and what Resolve returns beside a problem
        // may be null. The failure branch takes its report path from here.
        var asked = options;
        options = ReplayCheck.Resolve(asked, out var replay, out var replayProblem, out var replayExit)!;
        if (replayProblem is not null)
        {
            error.WriteLine("tollbridge: " + replayProblem);
            // The hint only goes with exit code 2, where the command line is what has to change.
            if (replayExit == ExitCodes.BadArguments)
            {
                error.WriteLine("see --help");
            }

            report.Result = "error";
            report.Errors.Add(replayProblem);
            WriteReport(report, asked.ReportPath, error);
            return replayExit;
        }

        void Warn(string message) => error.WriteLine("tollbridge: " + message);
        void Diagnose(string line) => error.WriteLine(line);
        // These events are static: a handler left on would write to this run's error writer during
        // the next run. The finally below takes both off, and removing Diagnose when it was not
        // added does nothing.
        BriskJSONSerializer.Warning += Warn;
        if (options.Verbose)
        {
            DiagnosticLog.LineWritten += Diagnose;
        }

        // Disposed when the method returns, so after the recording and the report have been
        // written.
        using var world = new World(options.Seed);
        var exit = ExitCodes.Done;
        JoystickRecording? recording = null;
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
                // Wrapped so that the message names the folder; the outer catch turns it into exit
                // code 1.
                throw new IOException($"cannot use the data folder '{folder.Path}': {e.Message}", e);
            }

            // Told now, not as a warning at every save of a run that can keep nothing.
            var unwritable = OutputFile.FolderProblem(folder.Path);
            if (unwritable is not null)
            {
                // Thrown, not returned, so that it takes the same way out as the failure above,
                // through the report and the clean-up.
                throw new IOException($"cannot use the data folder '{folder.Path}': {unwritable}");
            }

            // A sandbox keeps its save in memory: it never touches the player's sd.json.
            BriskJSONSerializer.Path = null;
            // Done ahead of both branches, as only the game branch may set a save folder again.
            AbstractSaveProgressHandler.ForgetSaveData();
            if (options.Sandbox is not null)
            {
                world.Scenes.Add("Sandbox:" + options.Sandbox, SandboxCatalog.Get(options.Sandbox, options.Characters));
            }
            else
            {
                // A loose level file is a sketch: playing it never touches the player's saved game.
                if (files is not { FileIsLoose: true })
                {
                    // Also reached when files is null, as when a caller passes its levels
                    // directly; only a loose file skips it.
                    BriskJSONSerializer.UseFolder(folder);
                }

                // --level goes ahead of the level file's own scene. With neither, null is passed
                // and Register picks the start.
                SceneList.Register(world, levels, options.Level ?? files?.FileScene);
            }

            // Scene 0 is the boot scene and does not count: 13 scenes make 12 levels. Math.Max
            // keeps an empty scene list from giving -1.
            report.LevelCount = options.Sandbox is null ? Math.Max(0, world.Scenes.SceneCount - 1) : 0;
            // A replay of a bot run counts as autoplay too. Such a run ends on a won level, which
            // cannot come when there are none.
            if ((options.Autoplay || replay is { Autoplay: true }) && options.Sandbox is null && report.LevelCount == 0)
            {
                const string message = "tollbridge: --autoplay: this build has no levels yet (try it with --sandbox economy)";
                report.Result = "error";
                report.Errors.Add(message);
                error.WriteLine(message);
                error.WriteLine("see --help");
                exit = ExitCodes.BadArguments;
            }
            else if (options.Level is { } level && level > report.LevelCount)
            {
                // Past the end of the list: with 12 levels, 13 lands here and 12 does not.
                var message = report.LevelCount == 0
                    ? $"tollbridge: --level {level}: this build has no levels yet"
                    : $"tollbridge: --level {level}: this build has levels 1 to {report.LevelCount}";
                report.Result = "error";
                report.Errors.Add(message);
                error.WriteLine(message);
                error.WriteLine("see --help");
                exit = ExitCodes.BadArguments;
            }

            // Play is skipped once a check above has set an error code; the finally still closes
            // the world and completes the report.
            exit = exit == ExitCodes.Done ? Play(world, options, replay, report, error, files, out recording) : exit;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The report gets the short message even with --verbose; the stack trace goes to error
            // only.
            report.Result = "error";
            report.Errors.Add(e.Message);
            error.WriteLine("tollbridge: " + GameCommandLine.Describe(e, options.Verbose));
            exit = ExitCodes.Failure;
        }
        finally
        {
            // Frame count and game time are read before the world and its services are shut down.
            report.Frames = world.Time.FrameCount;
            report.GameSeconds = world.Time.TimeNowPrecise;
            world.Quit();
            world.Services.Shutdown();
            // Levels is null for a sandbox and for a run refused before Play, which leaves
            // LevelsWon at 0. Finish has to come before the wins are read.
            report.Levels?.Finish();
            report.LevelsWon = report.Levels?.LevelsWon ?? 0;

            // The save file belongs to this run only; the next run in this process picks its own.
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            BriskJSONSerializer.Warning -= Warn;
            DiagnosticLog.LineWritten -= Diagnose;
        }

        // Comes after the catch and the finally, so a run that failed halfway still leaves its
        // recording; Play has set its Level by then.
        if (recording is not null && options.RecordPath is not null)
        {
            try
            {
                recording.WriteTo(options.RecordPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tollbridge: could not write the recording to '{options.RecordPath}': {e.Message}");
                // An earlier error code is kept, and only Done becomes Failure. The report below
                // follows the same rule.
                exit = exit == ExitCodes.Done ? ExitCodes.Failure : exit;
            }
        }

        if (!WriteReport(report, options.ReportPath, error))
        {
            return exit == ExitCodes.Done ? ExitCodes.Failure : exit;
        }

        _ = output;
        return exit;
    }

    /// <summary>
    /// False only when a path was given and writing failed with an I/O or access error, which has
    /// then been told on error. No path counts as success, so a run without --report does not fail.
    /// </summary>
    private static bool WriteReport(RunReport report, string? path, TextWriter error)
    {
        if (path is null)
        {
            return true;
        }

        try
        {
            report.WriteTo(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tollbridge: could not write the report to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>How the window runs this world: "Restart level" is offered in a sandbox or a level, never on the title screen.</summary>
    internal static DesktopOptions WindowOptions(World world, RunOptions options, LevelScenes? files = null, TextWriter? error = null, RunSteering? steering = null, FrameTimeRecorder? frameTimes = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        // The scene lambdas below ask the world when they are called, not now, so they follow
        // level changes. RestartLevel turns a negative build index into 0. The stick delegates
        // stay null unless the steering really steers, and FrameDelta is handed over only for a
        // replay, whereas a headless run goes through the steering each frame.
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
            ReloadLevel = files is null ? null : () => ReloadLevel(world, files, error ?? TextWriter.Null),
            JoystickReady = steering is { Steers: true } ? steering.JoystickReady : null,
            TakeControl = steering is { Steers: true } ? steering.TakeControl : null,
            Caption = steering is { Steers: true } ? () => steering.Caption : null,
            FrameDelta = options.ReplayPath is not null && steering is not null ? steering.FrameDelta : null,
        };
    }

    /// <summary>F5: the level being played is read from its file again and rebuilt; a bad edit is told and the level plays on.</summary>
    internal static bool ReloadLevel(World world, LevelScenes files, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(error);
        var index = world.Scenes.ActiveScene.BuildIndex;
        // A failed read returns before a scene is loaded, so the running level is not touched.
        if (!files.Reload(index, out var problem))
        {
            error.WriteLine("tollbridge: F5: " + problem);
            return false;
        }

        world.Scenes.LoadScene(index);
        return true;
    }

    /// <summary>
    /// Needs the scenes registered and report.LevelCount set, since the end rules are given that
    /// count.
    /// </summary>
    private static int Play(World world, RunOptions options, JoystickRecording? replay, RunReport report, TextWriter error, LevelScenes? files, out JoystickRecording? recording)
    {
        var channels = RunAssets.Channels(world);
        channels.PlayerDied.EventRaised.AddListener(() => report.Deaths++);
        if (options.Sandbox is null)
        {
            // Made before scene 0 loads, so that it is in place for the first level.
            report.Levels = new LevelFigures(world, channels);
        }

        // Declared before the rules because they hold its PressNextLevel; using variables are
        // disposed in reverse, so the rules go first.
        using var steering = RunSteering.Create(world, channels, options, replay);
        // Must be set before the first scene loads: the out parameter writes straight to the
        // caller's variable, so the recording survives an exception further down.
        recording = steering.Recording;
        using var rules = new RunEndRules(world, channels, options.Autoplay || replay is { Autoplay: true }, options.AllLevels, options.MaxGameSeconds, report.LevelCount, steering.PressNextLevel);
        var firstLevel = options.Sandbox is not null ? JoystickRecording.SandboxName(options.Sandbox) : null;
        void OnSceneLoaded(Scene scene)
        {
            // Keeps the first level only: once set, ??= ignores later scenes, and the boot scene
            // gives null and leaves it open.
            firstLevel ??= scene.BuildIndex >= 1 ? JoystickRecording.LevelName(scene.BuildIndex) : null;
            // Once the level's first frames have settled what building it left, its heap goes onto large pages.
            HeapPages.CollapseInBackground(LargePagesDelayMs);
        }

        void AfterFrame(World w)
        {
            // The steering handles the frame before the rules judge it. Quit ends the headless
            // loop at its next test, so the frame that decides the run is complete.
            steering.AfterFrame(w);
            rules.AfterFrame();
            if (rules.IsOver || steering.ReplayFinished)
            {
                w.Quit();
            }
        }

        // Attached before scene 0 loads, so that its load is covered too.
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.FrameEnded += AfterFrame;
        try
        {
            // Scene 0 is the boot scene, or the sandbox itself when one was asked for.
            world.Scenes.LoadSceneImmediate(0);
            var exit = options.Headless ? RunHeadless(world, options, steering) : RunWindow(world, options, steering, report, error, files);
            // A window that failed keeps its own code. Giving up has two causes with a message
            // each: the game stood still, or the time limit passed.
            if (rules.GaveUp && exit == ExitCodes.Done)
            {
                report.Result = "timeout";
                error.WriteLine(rules.StoodStill
                    ? $"tollbridge: gave up: the game stood still for {RunEndRules.StandstillFrames} frames at {world.Time.TimeNowPrecise:0.##} seconds of game time"
                    : $"tollbridge: gave up after {options.MaxGameSeconds} seconds of game time");
                exit = ExitCodes.OutOfTime;
            }

            return exit;
        }
        finally
        {
            world.FrameEnded -= AfterFrame;
            world.Scenes.SceneLoaded -= OnSceneLoaded;
            if (recording is not null)
            {
                // Falls back step by step: the sandbox's name or the first level loaded, then the
                // level asked for, then "boot" for a run that ended before a level started.
                recording.Level = firstLevel ?? (options.Level is { } l ? JoystickRecording.LevelName(l) : "boot");
            }
        }
    }

    private static int RunWindow(World world, RunOptions options, RunSteering steering, RunReport report, TextWriter error, LevelScenes? files)
    {
        if (!DesktopHost.TryGetDisplay(out var reason))
        {
            // Still a run that ended: the report says why, like any other failure.
            var message = reason + " Use --headless, or run it under xvfb-run.";
            report.Result = "error";
            report.Errors.Add(message);
            error.WriteLine("tollbridge: " + message);
            return ExitCodes.Failure;
        }

        var frameTimes = new FrameTimeRecorder();
        var exit = DesktopHost.Run(world, WindowOptions(world, options, files, error, steering, frameTimes));
        // With no frame measured there is no mean or percentile to give, so both figures are left
        // as they were.
        if (frameTimes.Count > 0)
        {
            report.FrameMsMean = frameTimes.MeanMs;
            report.FrameMsP99 = frameTimes.PercentileMs(0.99);
        }

        // The host's code is passed on unchanged; the report is only marked as failed.
        if (exit != ExitCodes.Done)
        {
            report.Result = "error";
        }

        return exit;
    }

    private static int RunHeadless(World world, RunOptions options, RunSteering steering)
    {
        // Without --frames the count is int.MaxValue, in effect no limit: at 1/60 s a frame it is
        // more than a year of game time.
        var frames = options.Frames ?? int.MaxValue;
        // Quitting is tested before each tick, so a world that quit while scene 0 loaded runs no
        // frame.
        for (var i = 0; i < frames && !world.IsQuitting; i++)
        {
            // The world advances by what the steering returns for the 1/60 s offered.
            world.Tick(steering.FrameDelta(HeadlessFrameDelta));
        }

        // Running out of frames and quitting both count as Done; Play changes that to OutOfTime
        // when the rules gave up.
        return ExitCodes.Done;
    }
}
