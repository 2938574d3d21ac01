using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Tollbridge.Replay;

/// <summary>
/// A run's stick, frame by frame, with what is needed to run it again: the game version, the level (or
/// sandbox), the seed and the rules the run ended by. The file is text: a header of "key value" lines,
/// then one line per run of equal frames, "count horizontal vertical delta" with each float written as
/// its exact bits in hex, so a replay feeds the world the very same numbers.
/// </summary>
public sealed class JoystickRecording
{
    public const string Magic = "tollbridge-recording 1";

    /// <summary>The level a game run starts at, as the recording names it.</summary>
    public const string SandboxPrefix = "sandbox ";

    /// <summary>A recording longer than a day of play at 60 frames a second is not one we made.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    private readonly List<RecordedFrame> _frames = new();

    public string Version { get; set; } = string.Empty;

    /// <summary>"3" for level 3, "sandbox economy" for a sandbox, "boot" when the run never reached a level.</summary>
    public string Level { get; set; } = "boot";

    public int Seed { get; set; }

    public bool Autoplay { get; set; }

    public bool AllLevels { get; set; }

    /// <summary>The run's --max-game-seconds, if it had one.</summary>
    public double? MaxGameSeconds { get; set; }

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    public static string LevelName(int level) => level.ToString(CultureInfo.InvariantCulture);

    public static string SandboxName(string sandbox) => SandboxPrefix + sandbox;

    public void Add(RecordedFrame frame) => _frames.Add(frame);

    public void Write(TextWriter to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.Write(Magic + "\n");
        to.Write("version " + Version + "\n");
        to.Write("level " + Level + "\n");
        to.Write("seed " + Seed.ToString(CultureInfo.InvariantCulture) + "\n");
        to.Write("autoplay " + (Autoplay ? "true" : "false") + "\n");
        to.Write("all-levels " + (AllLevels ? "true" : "false") + "\n");
        to.Write("max-game-seconds " + (MaxGameSeconds is { } s ? s.ToString("R", CultureInfo.InvariantCulture) : "none") + "\n");
        to.Write("frames " + _frames.Count.ToString(CultureInfo.InvariantCulture) + "\n");
        var i = 0;
        while (i < _frames.Count)
        {
            var f = _frames[i];
            var run = 1;
            while (i + run < _frames.Count && SameBits(_frames[i + run], f))
            {
                run++;
            }

            to.Write(run.ToString(CultureInfo.InvariantCulture));
            to.Write(' ');
            to.Write(Bits(f.Horizontal));
            to.Write(' ');
            to.Write(Bits(f.Vertical));
            to.Write(' ');
            to.Write(Bits(f.Delta));
            to.Write('\n');
            i += run;
        }

        to.Write("end\n");
    }

    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using var writer = new StreamWriter(full, false, new UTF8Encoding(false));
        Write(writer);
    }

    /// <summary>Reads a recording file; anything wrong with it is a <see cref="RecordingException"/> naming the file and line.</summary>
    public static JoystickRecording Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new RecordingException(path + ": " + (Directory.Exists(path) ? "is a folder, not a recording" : "no such file"));
            }

            // Each run of frames takes at most about 40 characters: refuse what no recording can be before reading it.
            if (info.Length > (MaxFrames * 40L) + 4096)
            {
                throw new RecordingException(path + ": is " + info.Length + " bytes, far too large for a recording");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new RecordingException(path + ": cannot be read (" + e.Message + ")", e);
        }

        return Parse(text, path);
    }

    public static JoystickRecording Parse(string text, string shownName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // The newline that ends the last line does not begin another.
        var lineCount = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        var line = 0;
        string Next()
        {
            if (line >= lineCount)
            {
                throw Fail(shownName, line, "ends too early");
            }

            return lines[line++];
        }

        if (Next() != Magic)
        {
            throw Fail(shownName, 1, "is not a Tollbridge recording (its first line should be \"" + Magic + "\")");
        }

        var r = new JoystickRecording
        {
            Version = Field(Next(), "version", shownName, line),
            Level = Field(Next(), "level", shownName, line),
        };
        r.Seed = Whole(Field(Next(), "seed", shownName, line), shownName, line, int.MinValue);
        r.Autoplay = Flag(Field(Next(), "autoplay", shownName, line), shownName, line);
        r.AllLevels = Flag(Field(Next(), "all-levels", shownName, line), shownName, line);
        var max = Field(Next(), "max-game-seconds", shownName, line);
        if (max != "none")
        {
            if (!double.TryParse(max, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || double.IsInfinity(seconds))
            {
                throw Fail(shownName, line, "max-game-seconds should be a number above 0 or \"none\", not '" + max + "'");
            }

            r.MaxGameSeconds = seconds;
        }

        var count = Whole(Field(Next(), "frames", shownName, line), shownName, line, 0);
        if (count > MaxFrames)
        {
            throw Fail(shownName, line, "holds " + count + " frames; a recording may hold at most " + MaxFrames);
        }

        while (true)
        {
            var l = Next();
            if (l == "end")
            {
                break;
            }

            var parts = l.Split(' ');
            if (parts.Length != 4)
            {
                throw Fail(shownName, line, "expected \"count horizontal vertical delta\" or \"end\", got '" + Shorten(l) + "'");
            }

            var run = Whole(parts[0], shownName, line, 1);
            var h = Float(parts[1], shownName, line);
            var v = Float(parts[2], shownName, line);
            var d = Float(parts[3], shownName, line);
            if (!float.IsFinite(h) || !float.IsFinite(v) || !float.IsFinite(d) || d < 0f)
            {
                throw Fail(shownName, line, "axes and frame length must be finite numbers, the length 0 or more");
            }

            if (r._frames.Count + (long)run > count)
            {
                throw Fail(shownName, line, "holds more frames than the " + count + " its header says");
            }

            var frame = new RecordedFrame(h, v, d);
            for (var i = 0; i < run; i++)
            {
                r._frames.Add(frame);
            }
        }

        if (r._frames.Count != count)
        {
            throw Fail(shownName, line, "holds " + r._frames.Count + " frames, its header says " + count);
        }

        return r;
    }

    private static string Field(string text, string key, string file, int line)
    {
        if (!text.StartsWith(key + " ", StringComparison.Ordinal) || text.Length <= key.Length + 1)
        {
            throw Fail(file, line, "expected \"" + key + " ...\", got '" + Shorten(text) + "'");
        }

        return text[(key.Length + 1)..];
    }

    private static bool Flag(string text, string file, int line) => text switch
    {
        "true" => true,
        "false" => false,
        _ => throw Fail(file, line, "expected true or false, got '" + Shorten(text) + "'"),
    };

    private static int Whole(string text, string file, int line, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min)
        {
            throw Fail(file, line, "expected a whole number" + (min > int.MinValue ? " of " + min + " or more" : string.Empty) + ", got '" + Shorten(text) + "'");
        }

        return value;
    }

    private static float Float(string text, string file, int line)
    {
        if (text.Length != 8 || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            throw Fail(file, line, "expected a number as 8 hex digits, got '" + Shorten(text) + "'");
        }

        return BitConverter.UInt32BitsToSingle(bits);
    }

    // Bit for bit: 0 and -0 are equal numbers, yet a replay must hand back the very one it was given.
    private static bool SameBits(RecordedFrame a, RecordedFrame b) =>
        BitConverter.SingleToUInt32Bits(a.Horizontal) == BitConverter.SingleToUInt32Bits(b.Horizontal)
        && BitConverter.SingleToUInt32Bits(a.Vertical) == BitConverter.SingleToUInt32Bits(b.Vertical)
        && BitConverter.SingleToUInt32Bits(a.Delta) == BitConverter.SingleToUInt32Bits(b.Delta);

    private static string Bits(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static RecordingException Fail(string file, int line, string what) => new(file + ": line " + line + ": " + what);
}
