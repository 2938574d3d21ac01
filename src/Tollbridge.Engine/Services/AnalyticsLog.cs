/*
 * Turns analytics events into JSON lines and appends them to a file. Append builds the whole line
 * in a reused memory buffer, with WriteObject and WriteValue calling each other for nested
 * dictionaries, then hands the bytes to WriteLine, which opens the file, writes and closes it
 * again. Because the line is built first, a value that fails to serialise leaves nothing half
 * written in the file. Without a world, time and frame are written as 0.
 */
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Engine.Services;

/// <summary>
/// <c>analytics.jsonl</c> in the data folder: one JSON object per line, appended by every local analytics
/// service. Each line carries the run's real time and frame (not the wall clock, so a replayed run writes
/// the same lines). A write that fails is counted and dropped: analytics never stops the game.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly World? _world;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);

    public AnalyticsLog(DataFolder folder, World? world)
        : this((folder ?? throw new ArgumentNullException(nameof(folder))).GetFilePath(FileName), world)
    {
    }

    public AnalyticsLog(string path, World? world)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
        _world = world;
    }

    public string Path { get; }

    public int LinesWritten { get; private set; }

    /// <summary>
    /// Counts the failures that WriteLine catches; an exception thrown while the JSON is being
    /// built goes to the caller instead.
    /// </summary>
    public int FailedWrites { get; private set; }

    /// <summary>Appends {"t", "frame", "service", "event", "params"?, ...extra} as one line.</summary>
    public void Append(string service, string eventName, IReadOnlyDictionary<string, object?>? parameters = null, IReadOnlyDictionary<string, object?>? extra = null)
    {
        // Drops the previous line but keeps the memory for this one.
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false, SkipValidation = false }))
        {
            json.WriteStartObject();
            // Rounded to three decimals: 12.34567 is written as 12.346.
            json.WriteNumber("t", Math.Round(_world?.Time.RealTimePrecise ?? 0d, 3));
            json.WriteNumber("frame", _world?.Time.FrameCount ?? 0);
            json.WriteString("service", service ?? string.Empty);
            json.WriteString("event", eventName ?? string.Empty);
            if (parameters is not null)
            {
                json.WritePropertyName("params");
                WriteObject(json, parameters);
            }

            if (extra is not null)
            {
                foreach (var pair in extra)
                {
                    // The line itself owns these names, so an extra pair using one is skipped
                    // rather than written as a duplicate key. "params" is reserved even when no
                    // parameters were passed.
                    if (pair.Key is "t" or "frame" or "service" or "event" or "params")
                    {
                        continue;
                    }

                    json.WritePropertyName(pair.Key);
                    WriteValue(json, pair.Value);
                }
            }

            json.WriteEndObject();
        }

        // Disposing the writer above flushes its last bytes into the buffer, so the newline can go
        // in only after that block.
        _buffer.Write("\n"u8);
        WriteLine(_buffer.WrittenSpan);
    }

    private void WriteLine(ReadOnlySpan<byte> line)
    {
#pragma warning disable RS0030 // Services keep their own log files in the data folder.
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            // A bare file name has no folder part, and CreateDirectory throws on an empty path.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Opened anew for each line and shared for reading and writing, so another log or a
            // reader can have the same file open.
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            LinesWritten++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedWrites++;
        }
#pragma warning restore RS0030
    }

    private static void WriteObject(Utf8JsonWriter json, IReadOnlyDictionary<string, object?> values)
    {
        json.WriteStartObject();
        foreach (var pair in values)
        {
            json.WritePropertyName(pair.Key ?? string.Empty);
            WriteValue(json, pair.Value);
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// The order of cases matters: enums are IFormattable too, so their case must come first.
    /// Number types without a case of their own, such as byte or uint, go out as text: a byte 5
    /// becomes "5" in quotes.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case float f:
                // The float widens to double on the way in, so 0.1f is written as
                // 0.10000000149011612.
                WriteFloat(json, f);
                break;
            case double d:
                WriteFloat(json, d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case Enum e:
                // Enums go out by name: the reports say "complete", not 1.
                json.WriteStringValue(e.ToString());
                break;
            case IReadOnlyDictionary<string, object?> nested:
                WriteObject(json, nested);
                break;
            case IFormattable formattable:
                // The invariant culture keeps dates and numbers the same whatever the machine's
                // regional settings.
                json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                // Lists and arrays end up here as well: their elements are not walked, just their
                // ToString text is written.
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, double v)
    {
        // JSON has no NaN or infinity; such a value is an error worth seeing, not a broken line.
        if (double.IsFinite(v))
        {
            json.WriteNumberValue(v);
        }
        else
        {
            json.WriteNullValue();
        }
    }
}
