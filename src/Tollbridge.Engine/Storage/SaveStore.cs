using System;
using System.IO;
using System.Text;

namespace Tollbridge.Engine.Storage;

/// <summary>
/// Reads and writes whole text files in the data folder. A write never leaves a half-written file behind:
/// the text goes to a temporary file in the same folder, is flushed to the disk, and is then renamed over
/// the old file in one step, so after a crash or a failed write the old file is still whole.
/// </summary>
public sealed class SaveStore
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly string _folder;
    private int _tempCounter;

    public SaveStore(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _folder = folder.Path;
    }

    public SaveStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = Path.GetFullPath(folder);
    }

    public string Folder => _folder;

    /// <summary>Test seam: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>A file name inside the folder, or an absolute path, as a full path.</summary>
    public string GetPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        return Path.GetFullPath(Path.IsPathRooted(fileName) ? fileName : Path.Combine(_folder, fileName));
    }

#pragma warning disable RS0030 // The save store is the one place the game reads and writes files.
    public bool Exists(string fileName) => File.Exists(GetPath(fileName));

    /// <summary>The file's text, or false when it is missing or cannot be read.</summary>
    public bool TryReadText(string fileName, out string text)
    {
        try
        {
            text = File.ReadAllText(GetPath(fileName), Utf8NoBom);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="text"/>, creating the folder when missing. Throws
    /// <see cref="IOException"/> when the write fails; the old file is then left as it was.
    /// </summary>
    public void WriteText(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var target = GetPath(fileName);
        var folder = Path.GetDirectoryName(target) ?? _folder;
        Directory.CreateDirectory(folder);

        // Same folder, so the rename stays on one file system and is atomic.
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{++_tempCounter}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            if (ex is IOException)
            {
                throw;
            }

            throw new IOException($"Could not write '{target}': {ex.Message}", ex);
        }
    }

    /// <summary>As <see cref="WriteText"/>, reporting failure instead of throwing.</summary>
    public bool TryWriteText(string fileName, string text, out string? error)
    {
        try
        {
            WriteText(fileName, text);
            error = null;
            return true;
        }
        catch (IOException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The file's size in bytes, or false when it is missing or is not a file.</summary>
    public bool TryGetLength(string fileName, out long length)
    {
        try
        {
            var info = new FileInfo(GetPath(fileName));
            length = info.Exists ? info.Length : 0;
            return info.Exists;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>
    /// Copies a file byte for byte, replacing <paramref name="copyName"/> in one step as <see cref="WriteText"/>
    /// does, so a copy is either whole or not there.
    /// </summary>
    public bool TryCopy(string fileName, string copyName, out string? error)
    {
        var source = GetPath(fileName);
        var target = GetPath(copyName);
        var folder = Path.GetDirectoryName(target) ?? _folder;
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{++_tempCounter}{TempSuffix}");
        try
        {
            File.Copy(source, temp, overwrite: false);
            File.Move(temp, target, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Renames a file, replacing <paramref name="newName"/>. Needs no read access to the file, so it also
    /// puts aside a file that cannot be opened.
    /// </summary>
    public bool TryMove(string fileName, string newName, out string? error)
    {
        try
        {
            File.Move(GetPath(fileName), GetPath(newName), overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Removes temporary files a crash left behind; returns how many went.</summary>
    public int CleanUpTemporaryFiles()
    {
        if (!Directory.Exists(_folder))
        {
            return 0;
        }

        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder, "." + "*" + TempSuffix))
            {
                if (TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers do no harm; they are only clutter.
        }

        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary file we cannot delete is harmless: it is never read.
        }

        return false;
    }
#pragma warning restore RS0030
}
