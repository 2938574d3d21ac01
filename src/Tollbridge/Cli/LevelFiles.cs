using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Tollbridge.Content.Levels;

namespace Tollbridge.Cli;

/// <summary>
/// Reads the level and tuning files for the content loader, which touches no files itself. A file that is
/// missing, unreadable or far too large is answered like a broken one: a <see cref="LevelFileException"/>.
/// </summary>
internal static class LevelFiles
{
    /// <summary>The content folder copied next to the executable.</summary>
    public static string ShippedContentFolder => Path.Combine(AppContext.BaseDirectory, LevelCatalog.ContentFolder);

    private static Prefetch? _prefetch;

    /// <summary>
    /// Starts reading and checking the shipped levels of <paramref name="contentFolder"/> on a worker thread, so a
    /// cold start reads them while it parses its command line. The next <see cref="LoadShipped"/> of the same
    /// folder takes that result, or rethrows its fault, instead of reading again; any other folder is read as
    /// usual. The worker only reads files and parses them: no world, scene or game state is touched off the main thread.
    /// </summary>
    public static Task StartLoadingShipped(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var catalog = Task.Run(() => ReadShipped(contentFolder));
        Interlocked.Exchange(ref _prefetch, new Prefetch(contentFolder, catalog));
        return catalog;
    }

    /// <summary>content/tuning.json (when present) and every content/levels/*.json, checked as the shipped catalog.</summary>
    public static LevelCatalog LoadShipped(string contentFolder)
    {
        // Taken once: a later load (another run in this process) reads the files again.
        var prefetch = Interlocked.Exchange(ref _prefetch, null);
        if (prefetch is not null && string.Equals(prefetch.Folder, contentFolder, StringComparison.Ordinal))
        {
            return prefetch.Catalog.GetAwaiter().GetResult();
        }

        return ReadShipped(contentFolder);
    }

    private static LevelCatalog ReadShipped(string contentFolder)
    {
        var tuningPath = Path.Combine(contentFolder, TuningLoader.FileName);
        LevelSource? tuning = File.Exists(tuningPath) ? Read(tuningPath, TuningLoader.FileName) : null;
        var folder = Path.Combine(contentFolder, LevelCatalog.LevelsFolder);
        var sources = new List<LevelSource>();
        if (Directory.Exists(folder))
        {
            var paths = Directory.GetFiles(folder, "*.json");
            Array.Sort(paths, StringComparer.Ordinal);
            foreach (var path in paths)
            {
                sources.Add(Read(path, LevelCatalog.LevelsFolder + "/" + Path.GetFileName(path)));
            }
        }

        return LevelCatalog.Load(tuning, sources);
    }

    /// <summary>One level file given on the command line, over the shipped tuning.</summary>
    public static LevelDefinition LoadOne(string path, GameTuning tuning)
    {
        return LevelLoader.Load(Read(path, path), tuning);
    }

    public static LevelSource Read(string path, string shownName)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new LevelFileException(shownName, "$", Directory.Exists(path) ? "is a folder, not a file" : "no such file");
            }

            // Two bytes per character at most in UTF-8 for any sane level; refuse before reading a huge file into memory.
            if (info.Length > LevelLimits.MaxFileChars * 2L)
            {
                throw new LevelFileException(shownName, "$", "the file is " + info.Length + " bytes; a level file may hold at most " + LevelLimits.MaxFileChars + " characters");
            }

            // The bytes as they are: the loader parses UTF-8 itself, with no decoding to text first.
            return new LevelSource(shownName, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            throw new LevelFileException(shownName, "$", "cannot be read (" + e.Message + ")");
        }
    }

    private sealed class Prefetch
    {
        public Prefetch(string folder, Task<LevelCatalog> catalog)
        {
            Folder = folder;
            Catalog = catalog;
        }

        public string Folder { get; }

        public Task<LevelCatalog> Catalog { get; }
    }
}
