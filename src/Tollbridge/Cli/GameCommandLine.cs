using System;
using System.CommandLine;
using System.CommandLine.Help;
using System.IO;

namespace Tollbridge.Cli;

/// <summary>Parses the command line into <see cref="RunOptions"/>; bad arguments print the usage and give exit code 2.</summary>
public static class GameCommandLine
{
    private static readonly Option<bool> Headless = new("--headless") { Description = "No window: fixed 1/60 s frames as fast as the machine goes." };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames." };
    private static readonly Option<int> Seed = new("--seed") { Description = "Random seed (default 0).", DefaultValueFactory = _ => 0 };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Persistent data folder (save file, analytics log)." };
    private static readonly Option<string?> Report = new("--report") { Description = "Write a JSON summary of the run to FILE at exit." };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Window mode: save a PNG of the last frame (see --frames) and exit." };
    private static readonly Option<string?> Sandbox = new("--sandbox") { Description = "Open a developer scene built in code: " + string.Join(", ", Tollbridge.Content.Sandboxes.SandboxCatalog.Names) + "." };
    private static readonly Option<int> Characters = new("--characters") { Description = "Characters in the render sandbox (default 100).", DefaultValueFactory = _ => 100 };
    private static readonly Option<int?> Level = new("--level") { Description = "Start at level N instead of the saved one; progress is saved as usual." };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Print stack traces with errors." };

    /// <summary>Null with <paramref name="exitCode"/> set when the run should stop here (help shown, or bad arguments).</summary>
    public static RunOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var root = BuildRoot();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine();
            PrintUsage(root, error);
            exitCode = ExitCodes.BadArguments;
            return null;
        }

        if (result.Action is HelpAction)
        {
            PrintUsage(root, output);
            exitCode = ExitCodes.Done;
            return null;
        }

        var options = new RunOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Seed = result.GetValue(Seed),
            DataDir = result.GetValue(DataDir),
            ReportPath = result.GetValue(Report),
            ScreenshotPath = result.GetValue(Screenshot),
            Sandbox = result.GetValue(Sandbox),
            Characters = result.GetValue(Characters),
            Level = result.GetValue(Level),
            Verbose = result.GetValue(Verbose),
        };

        var problem = Validate(options);
        if (problem is not null)
        {
            error.WriteLine(problem);
            error.WriteLine();
            PrintUsage(root, error);
            exitCode = ExitCodes.BadArguments;
            return null;
        }

        exitCode = ExitCodes.Done;
        return options;
    }

    private static string? Validate(RunOptions o)
    {
        if (o.Frames is <= 0)
        {
            return "--frames must be a positive number of frames.";
        }

        if (o.Characters is < 0 or > 10000)
        {
            return "--characters must be between 0 and 10000.";
        }

        if (o.Sandbox is not null && !Tollbridge.Content.Sandboxes.SandboxCatalog.Contains(o.Sandbox))
        {
            return $"Unknown sandbox '{o.Sandbox}'. Known: {string.Join(", ", Tollbridge.Content.Sandboxes.SandboxCatalog.Names)}.";
        }

        if (o.Level is < 1)
        {
            return "--level must be a level number, 1 or more.";
        }

        if (o.Level is not null && o.Sandbox is not null)
        {
            return "--level starts a level of the game; leave out --sandbox.";
        }

        if (o.ScreenshotPath is not null && o.Headless)
        {
            return "--screenshot needs the window; leave out --headless.";
        }

        foreach (var path in new[] { o.ReportPath, o.ScreenshotPath, o.DataDir })
        {
            if (path is not null && (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
            {
                return $"'{path}' is not a usable path.";
            }
        }

        // Told now, not after the whole run has played out only to find the picture cannot be saved.
        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot needs the name of a .png file, not '{o.ScreenshotPath}'.";
        }

        return null;
    }

    private static void PrintUsage(RootCommand root, TextWriter to) =>
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = to, Error = to });

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Tollbridge: steer across islands, pay to grow your squad, capture the spawners.");
        root.Options.Add(Headless);
        root.Options.Add(Frames);
        root.Options.Add(Seed);
        root.Options.Add(DataDir);
        root.Options.Add(Report);
        root.Options.Add(Screenshot);
        root.Options.Add(Sandbox);
        root.Options.Add(Characters);
        root.Options.Add(Level);
        root.Options.Add(Verbose);
        return root;
    }

    internal static string Describe(Exception e, bool verbose) => verbose ? e.ToString() : e.Message;
}
