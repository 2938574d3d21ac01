/*
 * Turns the argument array into a RunOptions, or into a printed answer and an exit code. Parse
 * builds a root command from the shared static options and lets the library read the arguments; it
 * then goes through parse errors, help and version in that order, and only past those copies the
 * values into a RunOptions. Validate checks ranges, clashing options and paths on that object.
 * Parse errors (worded by Explain) and Validate's findings both leave through Refuse, so they look
 * alike to the user. A new option has to be declared, listed in OptionNames, added in BuildRoot
 * and copied in Parse.
 */
using System;
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.IO;
using System.Reflection;

namespace Tollbridge.Cli;

/// <summary>
/// Parses the command line into <see cref="RunOptions"/>. A bad argument gives one line that names it and
/// says what is wrong, then "see --help", and exit code 2: the whole usage would bury that line.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// These four serve twice: help shows them as the value's placeholder, and Expected matches on
    /// them to word the error for a missing value.
    /// </summary>
    private const string NumberValue = "N";
    private const string FileValue = "FILE";
    private const string FolderValue = "DIR";
    private const string NameValue = "NAME";

    private static readonly string[] HelpArguments = { "--help" };

    private static readonly Option<bool> Headless = new("--headless") { Description = "No window: fixed 1/60 s frames as fast as the machine goes." };
    /// <summary>
    /// Left out, the value stays null, which RunHeadless takes as int.MaxValue. ReadWholeNumber
    /// only checks that it is a number; the range is left to Validate.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames.", HelpName = NumberValue, CustomParser = r => ReadWholeNumber(r) };
    /// <summary>
    /// The ?? 0 only satisfies the non-null type: ReadWholeNumber returns null after adding an
    /// error, and Parse then refuses the line, so that 0 never reaches a run.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed") { Description = "Random seed (default 0).", HelpName = NumberValue, DefaultValueFactory = _ => 0, CustomParser = r => ReadWholeNumber(r) ?? 0 };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Persistent data folder (save file, analytics log).", HelpName = FolderValue };
    private static readonly Option<string?> Report = new("--report") { Description = "Write a JSON summary of the run to FILE at exit.", HelpName = FileValue };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Window mode: save a PNG of the last frame (see --frames) and exit.", HelpName = FileValue };
    /// <summary>
    /// SandboxList runs while this class initialises, so SandboxCatalog.Names must be usable by
    /// then.
    /// </summary>
    private static readonly Option<string?> Sandbox = new("--sandbox") { Description = "Open a developer scene built in code: " + SandboxList() + ".", HelpName = NameValue };
    private static readonly Option<int> Characters = new("--characters") { Description = "Characters in the render and battle sandboxes (default 100).", HelpName = NumberValue, DefaultValueFactory = _ => 100, CustomParser = r => ReadWholeNumber(r) ?? 0 };
    private static readonly Option<int?> Level = new("--level") { Description = "Start at level N instead of the saved one; progress is saved as usual.", HelpName = NumberValue, CustomParser = r => ReadWholeNumber(r) };
    /// <summary>
    /// Null and 0 differ: null means the option was left out, 0 asks for no cap.
    /// </summary>
    private static readonly Option<int?> MaxFps = new("--max-fps") { Description = "Window mode: at most N frames per second (0 for no cap; default 60, the game's own target).", HelpName = NumberValue, CustomParser = r => ReadWholeNumber(r) };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Print stack traces with errors." };
    private static readonly Option<string?> LevelFile = new("--level-file") { Description = "Play the level in FILE after boot (F5 in the window reads it again).", HelpName = FileValue };
    private static readonly Option<bool> CheckLevels = new("--check-levels") { Description = "Check every shipped level file; exit 0, or 3 with the first fault." };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "The built-in bot plays; the run ends when the level is won (B in the window takes the stick back)." };
    private static readonly Option<bool> AllLevels = new("--all-levels") { Description = "With --autoplay: go on until every shipped level has been won once." };
    private static readonly Option<int?> MaxGameSeconds = new("--max-game-seconds") { Description = "Give up after N seconds of game time (exit 4).", HelpName = NumberValue, CustomParser = r => ReadWholeNumber(r) };
    private static readonly Option<string?> Record = new("--record") { Description = "Write the stick of every frame to FILE (with the seed, the level and the version).", HelpName = FileValue };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play a recording back, headless or in the window.", HelpName = FileValue };

    /// <summary>
    /// SwallowedOption looks names up here. Static fields initialise in the order they are written,
    /// so this array has to stay below the options whose Name it reads; above them it would meet
    /// null. The names --help and --version are spelled out because no field here holds those
    /// options.
    /// </summary>
    private static readonly string[] OptionNames =
    {
        Headless.Name, Frames.Name, Seed.Name, DataDir.Name, Report.Name, Screenshot.Name, Sandbox.Name, Characters.Name, Level.Name, Verbose.Name,
        MaxFps.Name, LevelFile.Name, CheckLevels.Name, Autoplay.Name, AllLevels.Name, MaxGameSeconds.Name, Record.Name, Replay.Name, "--help", "--version",
    };

    /// <summary>"Tollbridge 0.1.0", with the commit it was built from where the build knew it.</summary>
    public static string VersionLine
    {
        get
        {
            var assembly = typeof(GameCommandLine).Assembly;
            // Tries the informational version, then the first three parts of the assembly version,
            // then 0.0.0, so there is a number to show in each case.
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString(3)
                ?? "0.0.0";
            // What follows the first plus sign is taken as the commit: 1.4.0+0a1b2c3d4e gives
            // "Tollbridge 1.4.0 (commit 0a1b2c3)". Without a plus the version is shown whole.
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
            {
                return "Tollbridge " + version;
            }

            var commit = version[(plus + 1)..];
            // Math.Min keeps the slice in range when fewer than seven characters follow the plus.
            return $"Tollbridge {version[..plus]} (commit {commit[..Math.Min(7, commit.Length)]})";
        }
    }

    /// <summary>Null with <paramref name="exitCode"/> set when the run should stop here (help or version shown, or bad arguments).</summary>
    public static RunOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var root = BuildRoot(out var version);
        // Null arguments count as none, which gives a run with the defaults.
        var result = root.Parse(args ?? Array.Empty<string>());
        // Errors come first, so values are only read from a line that parsed.
        if (result.Errors.Count > 0)
        {
            return Refuse(error, Explain(result), out exitCode);
        }

        // The help action is recognised here but not invoked; PrintUsage writes the text to the
        // caller's writer instead.
        if (result.Action is HelpAction)
        {
            PrintUsage(root, output);
            exitCode = ExitCodes.Done;
            return null;
        }

        // This is the option object that belongs to this root; it has a result when --version was
        // on the line.
        if (result.GetResult(version) is not null)
        {
            output.WriteLine(VersionLine);
            exitCode = ExitCodes.Done;
            return null;
        }

        // Options left out arrive as null, false or what their default factory gives: 0 for Seed,
        // 100 for Characters.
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
            MaxFps = result.GetValue(MaxFps),
            Verbose = result.GetValue(Verbose),
            LevelFile = result.GetValue(LevelFile),
            CheckLevels = result.GetValue(CheckLevels),
            Autoplay = result.GetValue(Autoplay),
            AllLevels = result.GetValue(AllLevels),
            MaxGameSeconds = result.GetValue(MaxGameSeconds),
            RecordPath = result.GetValue(Record),
            ReplayPath = result.GetValue(Replay),
        };

        // Checked before the caller sees the options, so a non-null return has passed Validate.
        var problem = Validate(options);
        if (problem is not null)
        {
            return Refuse(error, problem, out exitCode);
        }

        exitCode = ExitCodes.Done;
        return options;
    }

    /// <summary>
    /// With verbose the text carries the type, the stack trace and inner exceptions. GameRunner
    /// words its failures through this.
    /// </summary>
    internal static string Describe(Exception e, bool verbose) => verbose ? e.ToString() : e.Message;

    /// <summary>The one line that says which argument is wrong and how; null when the options make a run.</summary>
    private static string? Validate(RunOptions o)
    {
        // Checks run top to bottom and the first finding is returned, so a line with several
        // mistakes gets them told one at a time. The pattern does not match null, so an option
        // left out passes; the other nullable numbers work the same way.
        if (o.Frames is <= 0)
        {
            return $"--frames: expected 1 or more frames, got {o.Frames}";
        }

        // Both ends are allowed: 0 and 10000 pass, -1 and 10001 do not.
        if (o.Characters is < 0 or > 10000)
        {
            return $"--characters: expected 0 to 10000, got {o.Characters}";
        }

        if (o.MaxFps is < 0 or > 1000)
        {
            return $"--max-fps: expected 0 (no cap) to 1000, got {o.MaxFps}";
        }

        if (o.Sandbox is not null && !Tollbridge.Content.Sandboxes.SandboxCatalog.Contains(o.Sandbox))
        {
            return $"--sandbox: there is no sandbox '{o.Sandbox}' (there are: {SandboxList()})";
        }

        // Only the lower end can be judged here: the number of levels is known once GameRunner has
        // registered the scenes, and it refuses a number that is too high.
        if (o.Level is < 1)
        {
            return "--level: expected a level number, 1 or more";
        }

        if (o.Level is not null && o.Sandbox is not null)
        {
            return "--level: starts a level of the game; leave out --sandbox";
        }

        // When both --sandbox and --level clash with the file, the sandbox is named first.
        if (o.LevelFile is not null && (o.Sandbox is not null || o.Level is not null))
        {
            return o.Sandbox is not null ? "--level-file: plays a level of the game; leave out --sandbox" : "--level-file: plays that file; leave out --level";
        }

        // RunFromContent goes off to a sandbox before it looks at CheckLevels, so with both given
        // nothing would be checked.
        if (o.CheckLevels && (o.Sandbox is not null || o.Level is not null))
        {
            return "--check-levels: checks the shipped levels and exits; leave out --sandbox and --level";
        }

        // GameRunner reads an Autoplay flag from the recording itself, so a replayed bot run needs
        // no option for it.
        if (o.ReplayPath is not null && o.Autoplay)
        {
            return "--replay: plays a recording back; leave out --autoplay";
        }

        if (o.ReplayPath is not null && o.RecordPath is not null)
        {
            return "--record: a replay is already a recording; leave out --record";
        }

        if (o.AllLevels && !o.Autoplay)
        {
            return "--all-levels: goes with --autoplay";
        }

        if (o.AllLevels && o.Sandbox is not null)
        {
            return "--all-levels: plays the game's levels; leave out --sandbox";
        }

        if (o.MaxGameSeconds is <= 0)
        {
            return $"--max-game-seconds: expected 1 or more seconds, got {o.MaxGameSeconds}";
        }

        // Only the window gets this path, through WindowOptions; RunHeadless does not look at it.
        if (o.ScreenshotPath is not null && o.Headless)
        {
            return "--screenshot: needs the window; leave out --headless";
        }

        // "--report --headless" reads as a report named "--headless"; nobody means that.
        var swallowed = SwallowedOption("--data-dir", "a folder", o.DataDir) ?? SwallowedOption("--report", "a file name", o.ReportPath)
            ?? SwallowedOption("--screenshot", "a file name", o.ScreenshotPath) ?? SwallowedOption("--level-file", "a file name", o.LevelFile)
            ?? SwallowedOption("--record", "a file name", o.RecordPath) ?? SwallowedOption("--replay", "a file name", o.ReplayPath);
        // The ?? chain stops at its first message, so the order above decides which option is
        // named.
        if (swallowed is not null)
        {
            return swallowed;
        }

        // Has to come before the OutputFile.Problem calls below, so that they get neither an empty
        // path nor one with invalid characters.
        var unusable = UnusablePath("--data-dir", o.DataDir) ?? UnusablePath("--level-file", o.LevelFile) ?? UnusablePath("--report", o.ReportPath) ?? UnusablePath("--screenshot", o.ScreenshotPath)
            ?? UnusablePath("--record", o.RecordPath) ?? UnusablePath("--replay", o.ReplayPath);
        if (unusable is not null)
        {
            return unusable;
        }

        // Told now, not after the whole run has played out only to find the picture cannot be saved.
        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot: expected the name of a .png file, got '{o.ScreenshotPath}'";
        }

        // Likewise the report, the recording and the picture: they are written at exit, when nothing can be done about it any more.
        var report = o.ReportPath is null ? null : OutputFile.Problem(o.ReportPath);
        // Problem gives text or null; the option's name goes in front so that the line still names
        // the argument.
        if (report is not null)
        {
            return "--report: " + report;
        }

        var record = o.RecordPath is null ? null : OutputFile.Problem(o.RecordPath);
        if (record is not null)
        {
            return "--record: " + record;
        }

        // The last check: null from here means the options make a run.
        var screenshot = o.ScreenshotPath is null ? null : OutputFile.Problem(o.ScreenshotPath);
        return screenshot is null ? null : "--screenshot: " + screenshot;
    }

    /// <summary>
    /// Only known option names count, so a file really called "--draft" is still accepted.
    /// </summary>
    private static string? SwallowedOption(string option, string expected, string? value)
    {
        if (value is null || !value.StartsWith("--", StringComparison.Ordinal))
        {
            return null;
        }

        // A value of "--seed=5" after --report is cut at the = to "--seed", which is in
        // OptionNames, and gives "--report: expected a file name after it, got the option --seed".
        var name = value.Split('=', 2)[0];
        return Array.IndexOf(OptionNames, name) >= 0 ? $"{option}: expected {expected} after it, got the option {name}" : null;
    }

    /// <summary>
    /// Null means the option was left out and passes; an empty string does not. Only the text is
    /// looked at, not whether the path exists.
    /// </summary>
    private static string? UnusablePath(string option, string? path) =>
        path is not null && (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            ? $"{option}: '{path}' is not a usable path"
            : null;

    /// <summary>
    /// Returns null as a RunOptions so that Parse can return the call directly, with the exit code
    /// set in the same step.
    /// </summary>
    private static RunOptions? Refuse(TextWriter error, string problem, out int exitCode)
    {
        error.WriteLine("tollbridge: " + problem);
        error.WriteLine("see --help");
        exitCode = ExitCodes.BadArguments;
        return null;
    }

    /// <summary>The first parse error in our words: the library's own name types and arities.</summary>
    private static string Explain(ParseResult result)
    {
        var first = result.Errors[0];
        var symbol = first.SymbolResult;
        // An error can sit on the option or on its argument, as those from ReadWholeNumber do, so
        // the parent is tried too. Null after both means the error belongs to no option.
        var optionResult = symbol as OptionResult ?? symbol?.Parent as OptionResult;
        var option = optionResult?.Option;
        // Tested ahead of the general cases, whose wording about values would not fit an option
        // that takes none.
        if (option is VersionOption)
        {
            return "--version: prints the version on its own; leave out the other arguments";
        }

        // ReadWholeNumber starts its messages with the option's name and a colon, and that prefix
        // marks them as ready to show. If one side changes, the other must follow.
        if (option is not null && first.Message.StartsWith(option.Name + ":", StringComparison.Ordinal))
        {
            return first.Message;
        }

        if (option is not null)
        {
            // No tokens on either result means the value is missing: --seed at the end of the line
            // gives "--seed: expected a whole number after it". Tokens that are there mean too
            // many, as in --seed 1 --seed 2.
            return (symbol?.Tokens.Count ?? 0) == 0 && optionResult!.Tokens.Count == 0
                ? $"{option.Name}: expected {Expected(option)} after it"
                : $"{option.Name}: give it once, with one value";
        }

        // A mistyped --sped gives "--sped: there is no such option"; a bare word such as fast
        // gives "'fast': unexpected argument" and the hint about the dashes.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"{token}: there is no such option" : $"'{token}': unexpected argument (every option begins with --)";
        }

        // An error that fits none of the cases keeps the library's text, so there is still a line
        // to show.
        return first.Message;
    }

    /// <summary>
    /// Goes by the help placeholder, so a new option gets its wording from the constant it uses as
    /// HelpName; one without a HelpName falls to "a value".
    /// </summary>
    private static string Expected(Option option) => option.HelpName switch
    {
        NumberValue => "a whole number",
        FileValue => "a file name",
        FolderValue => "a folder",
        NameValue => "a name (" + SandboxList() + ")",
        _ => "a value",
    };

    /// <summary>
    /// Parser behind the numeric options. On bad input it adds an error to the result and returns
    /// null; the error, not the null, is what stops the run.
    /// </summary>
    private static int? ReadWholeNumber(ArgumentResult result)
    {
        var name = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // AllowLeadingSign lets -5 through to Validate, which words the range error, while spaces,
        // decimal points and thousands separators are refused. The invariant culture makes this
        // the same on each machine.
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        // Tells a number that does not fit an int from text that is no number: 3000000000 keeps
        // this true and is "too large a number", 12x turns it false. An empty token starts as
        // false, so it is not called too large.
        var digits = token.Length > 0;
        foreach (var c in token.AsSpan(token.StartsWith('-') ? 1 : 0))
        {
            digits &= char.IsAsciiDigit(c);
        }

        result.AddError(digits ? $"{name}: {token} is too large a number" : $"{name}: expected a whole number, got '{token}'");
        return null;
    }

    private static string SandboxList() => string.Join(", ", Tollbridge.Content.Sandboxes.SandboxCatalog.Names);

    /// <summary>
    /// Parses --help alone, so the rest of the user's line plays no part, and sends both streams to
    /// the one writer.
    /// </summary>
    private static void PrintUsage(RootCommand root, TextWriter to) =>
        root.Parse(HelpArguments).Invoke(new InvocationConfiguration { Output = to, Error = to });

    /// <summary>
    /// Each Parse call gets a new root, while most of the options on it are static and shared. The
    /// version option is handed out because Parse must ask the result about that very object.
    /// </summary>
    private static RootCommand BuildRoot(out Option version)
    {
        var root = new RootCommand("Tollbridge: steer across islands, pay to grow your squad, capture the spawners.");
        version = FindVersionOption(root);
        root.Options.Add(Headless);
        root.Options.Add(Frames);
        root.Options.Add(Seed);
        root.Options.Add(DataDir);
        root.Options.Add(Report);
        root.Options.Add(Screenshot);
        root.Options.Add(Sandbox);
        root.Options.Add(Characters);
        root.Options.Add(Level);
        root.Options.Add(MaxFps);
        root.Options.Add(Verbose);
        root.Options.Add(LevelFile);
        root.Options.Add(CheckLevels);
        root.Options.Add(Autoplay);
        root.Options.Add(AllLevels);
        root.Options.Add(MaxGameSeconds);
        root.Options.Add(Record);
        root.Options.Add(Replay);
        return root;
    }

    private static Option FindVersionOption(RootCommand root)
    {
        // RootCommand brings a version option of its own; it is reused, since a second one would
        // clash over the name.
        foreach (var option in root.Options)
        {
            if (option is VersionOption)
            {
                return option;
            }
        }

        // Reached only when the root has none, so the caller gets an option in both cases.
        var added = new VersionOption();
        root.Options.Add(added);
        return added;
    }
}
