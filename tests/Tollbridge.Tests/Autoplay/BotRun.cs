/*
 * Wraps the game's runner for tests: it adds the headless, report and data folder options, parses
 * the command line as a whole, runs, and hands back what came out. Run plays levels given as scene
 * definitions and RunShipped reads them from content files. Several runs on one instance share its
 * folder, so a later run finds the save or recording an earlier one left.
 */
using System;
using System.IO;
using System.Text.Json;
using Tollbridge.Cli;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;

namespace Tollbridge.Tests.Autoplay;

/// <summary>One headless run of the executable's runner in a folder of its own: its exit code, report text and error lines.</summary>
internal sealed class BotRun : IDisposable
{
    /// <summary>
    /// Made together with the object under a unique name, so two instances never share a save.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tollbridge-bot-");

    public string Folder => _dir.FullName;

    public string PathOf(string name) => Path.Combine(_dir.FullName, name);

    public (int Code, string Report, string Errors) Run(SceneDefinition[] levels, params string[] args)
    {
        var report = PathOf("report.json");
        // Without this, a run that writes no report would return the one from the run before.
        // Deleting a file that isn't there does nothing.
        File.Delete(report);
        var parseErrors = new StringWriter();
        var options = GameCommandLine.Parse([.. args, "--headless", "--report", report, "--data-dir", Folder], new StringWriter(), parseErrors, out var parseCode);
        if (options is null)
        {
            // The command line was refused or needed no run: the parser's own exit code is
            // returned, with an empty report.
            return (parseCode, string.Empty, parseErrors.ToString());
        }

        var error = new StringWriter();
        var code = GameRunner.Run(options, new StringWriter(), error, levels);
        return (code, File.Exists(report) ? File.ReadAllText(report) : string.Empty, error.ToString());
    }

    /// <summary>As <see cref="Run"/>, with the level files shipped next to the executable, read as the game reads them.</summary>
    public (int Code, string Report, string Errors) RunShipped(params string[] args)
    {
        var report = PathOf("report.json");
        File.Delete(report);
        var parseErrors = new StringWriter();
        var options = GameCommandLine.Parse([.. args, "--headless", "--report", report, "--data-dir", Folder], new StringWriter(), parseErrors, out var parseCode);
        if (options is null)
        {
            return (parseCode, string.Empty, parseErrors.ToString());
        }

        var error = new StringWriter();
        var code = GameRunner.RunFromContent(options, new StringWriter(), error, LevelFiles.ShippedContentFolder);
        return (code, File.Exists(report) ? File.ReadAllText(report) : string.Empty, error.ToString());
    }

    public static JsonElement Parse(string report)
    {
        using var doc = JsonDocument.Parse(report);
        // The element reads from the document's memory, which is released on return, so the caller
        // gets a copy of its own.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Deletes recursively, since the runs leave files in the folder.
    /// </summary>
    public void Dispose() => _dir.Delete(true);
}
