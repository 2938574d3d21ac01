/*
 * Gathers a run's totals, errors and optional figures and turns them into one indented JSON
 * object. ToJson reads the values as they stand when it is called, and WriteTo saves that text, so
 * both belong after the last value is set. LevelFigures writes its own array into the same open
 * object.
 */
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Tollbridge.Cli;

/// <summary>The JSON summary `--report` writes at exit.</summary>
public sealed class RunReport
{
    public string Result { get; set; } = "done";

    public int Frames { get; set; }

    public double GameSeconds { get; set; }

    public int LevelsWon { get; set; }

    public int LevelCount { get; set; }

    public int Deaths { get; set; }

    public List<string> Errors { get; } = new();

    /// <summary>Per-level figures of the run; none for a sandbox.</summary>
    public LevelFigures? Levels { get; set; }

    /// <summary>Window runs only: mean and 99th-percentile milliseconds per frame after the warm-up.</summary>
    public double? FrameMsMean { get; set; }

    public double? FrameMsP99 { get; set; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer, so this block must close before the stream is
        // read or the JSON could be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("result", Result);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("gameSeconds", System.Math.Round(GameSeconds, 3));
            w.WriteNumber("levelsWon", LevelsWon);
            w.WriteNumber("levelCount", LevelCount);
            w.WriteNumber("deaths", Deaths);
            if (Levels is not null)
            {
                Levels.Write(w);
            }
            else
            {
                // Levels.Write names its own array; this branch writes the same key, empty, so it
                // is present either way.
                w.WriteStartArray("levels");
                w.WriteEndArray();
            }

            w.WriteStartArray("errors");
            foreach (var e in Errors)
            {
                w.WriteStringValue(e);
            }

            w.WriteEndArray();
            // Unlike levels, a null figure leaves its key out; 16.66749 is written as 16.667.
            if (FrameMsMean is { } mean)
            {
                w.WriteNumber("frameMsMean", System.Math.Round(mean, 3));
            }

            if (FrameMsP99 is { } p99)
            {
                w.WriteNumber("frameMsP99", System.Math.Round(p99, 3));
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The text is built before the file is opened, so if ToJson throws, an existing report
        // keeps its content.
        File.WriteAllText(full, ToJson() + "\n");
    }
}
