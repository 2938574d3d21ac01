using System;
using System.Globalization;
using System.Text.Json;

namespace Tollbridge.Content.Levels;

/// <summary>Turns a file's text into a JSON document within the size and depth caps, or a level error.</summary>
internal static class LevelDocument
{
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = LevelLimits.MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument Parse(string? text, LevelJsonReader reader)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw reader.Error("$", "the file is empty");
        }

        if (text.Length > LevelLimits.MaxFileChars)
        {
            throw reader.Error("$", "the file is " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters long; a level file may hold at most " + LevelLimits.MaxFileChars.ToString(CultureInfo.InvariantCulture));
        }

        try
        {
            var document = JsonDocument.Parse(text, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw reader.Error("$", "the file must hold one JSON object { ... }");
            }

            return document;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line
                ? "line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ", column " + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
                : "somewhere";
            throw reader.Error(e.Path is { Length: > 0 } path ? path : "$", "not valid JSON at " + where + (IsDepth(e) ? ": nested deeper than " + LevelLimits.MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels" : string.Empty));
        }
    }

    private static bool IsDepth(JsonException e) => e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase);
}
