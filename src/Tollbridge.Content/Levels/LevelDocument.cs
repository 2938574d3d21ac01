using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tollbridge.Content.Levels;

/// <summary>Turns a file's text or bytes into a JSON document within the size and depth caps, or a level error.</summary>
internal static class LevelDocument
{
    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static ReadOnlySpan<byte> Utf16LittleEndianMark => [0xFF, 0xFE];

    private static ReadOnlySpan<byte> Utf16BigEndianMark => [0xFE, 0xFF];

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = LevelLimits.MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A file's document from its bytes when it was read as bytes, from its text otherwise.</summary>
    public static JsonDocument Parse(LevelSource source, LevelJsonReader reader) =>
        source.Text is { } text ? Parse(text, reader) : Parse(source.Utf8, reader);

    /// <summary>
    /// A file's UTF-8 bytes parsed as they are. Bytes that are no UTF-8 text (another encoding's byte order mark,
    /// broken sequences) are read as text the way a text reader decodes them, so they get the same answers.
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, LevelJsonReader reader)
    {
        var bytes = utf8.Span;
        if (bytes.StartsWith(Utf8Mark))
        {
            utf8 = utf8[Utf8Mark.Length..];
            bytes = utf8.Span;
        }

        if (bytes.StartsWith(Utf16LittleEndianMark) || bytes.StartsWith(Utf16BigEndianMark) || !Utf8.IsValid(bytes))
        {
            return Parse(Decode(utf8), reader);
        }

        if (IsBlank(bytes))
        {
            throw reader.Error("$", "the file is empty");
        }

        // Characters, as the cap counts them: never more than bytes, so only a long file needs counting.
        if (bytes.Length > LevelLimits.MaxFileChars && Encoding.UTF8.GetCharCount(bytes) is var chars && chars > LevelLimits.MaxFileChars)
        {
            throw TooLong(chars, reader);
        }

        try
        {
            return RootObject(JsonDocument.Parse(utf8, Options), reader);
        }
        catch (JsonException e)
        {
            throw NotJson(e, reader);
        }
    }

    public static JsonDocument Parse(string? text, LevelJsonReader reader)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw reader.Error("$", "the file is empty");
        }

        if (text.Length > LevelLimits.MaxFileChars)
        {
            throw TooLong(text.Length, reader);
        }

        try
        {
            return RootObject(JsonDocument.Parse(text, Options), reader);
        }
        catch (JsonException e)
        {
            throw NotJson(e, reader);
        }
    }

    /// <summary>Nothing but what JSON counts as white space between values.</summary>
    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    private static JsonDocument RootObject(JsonDocument document, LevelJsonReader reader)
    {
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw reader.Error("$", "the file must hold one JSON object { ... }");
        }

        return document;
    }

    private static LevelFileException TooLong(int chars, LevelJsonReader reader) =>
        reader.Error("$", "the file is " + chars.ToString(CultureInfo.InvariantCulture) + " characters long; a level file may hold at most " + LevelLimits.MaxFileChars.ToString(CultureInfo.InvariantCulture));

    private static LevelFileException NotJson(JsonException e, LevelJsonReader reader)
    {
        var where = e.LineNumber is { } line
            ? "line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ", column " + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
            : "somewhere";
        return reader.Error(e.Path is { Length: > 0 } path ? path : "$", "not valid JSON at " + where + (IsDepth(e) ? ": nested deeper than " + LevelLimits.MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels" : string.Empty));
    }

    /// <summary>Bytes that are no plain UTF-8, decoded as a text reader would (byte order mark first, U+FFFD for broken sequences).</summary>
    private static string Decode(ReadOnlyMemory<byte> bytes)
    {
        using var text = new StreamReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }

    private static bool IsDepth(JsonException e) => e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase);
}
