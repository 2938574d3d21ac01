/*
 * Turns JSON nodes into ints, bools and doubles, and a few C# values back into nodes, without
 * throwing on a wrong kind. A node parsed from a file wraps a JsonElement, while one set during
 * the run wraps its C# value, so the number readers try several types in turn. The kind tests
 * reuse these readers, so SaveDocumentRepair takes out just what a later load would refuse.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollbridge.Game.Level;

/// <summary>
/// Reads basic values out of save nodes whether they came from a parsed file or were set in this run,
/// and says no (rather than throwing) when a node holds the wrong kind of value.
/// </summary>
public static class SaveValues
{
    /// <summary>
    /// On false the value is 0, which LoadPurchasableData relies on when it ignores the result.
    /// </summary>
    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }

        if (v.TryGetValue(out int i))
        {
            value = i;
            return true;
        }

        // A parsed number that is not an Int32, such as 2.5 or 3000000000, ends here with false.
        if (v.TryGetValue(out JsonElement e))
        {
            return e.TryGetInt32(out value);
        }

        // A node made from a long does not unwrap as an int, so the range is checked before the
        // cast could wrap it round.
        if (v.TryGetValue(out long l) && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }

        return false;
    }

    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v)
        {
            return false;
        }

        // The kind alone carries the answer, so parsed and created nodes need no separate
        // unwrapping.
        var kind = v.GetValueKind();
        if (kind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        value = kind == JsonValueKind.True;
        return true;
    }

    /// <summary>
    /// Go by the result, not the value: a non-finite number may be left in it on false.
    /// </summary>
    public static bool TryGetDouble(JsonNode? node, out double value)
    {
        value = 0d;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }

        if (v.TryGetValue(out JsonElement e))
        {
            // A parsed 1e400 can come out as infinity, which the finite check refuses.
            return e.TryGetDouble(out value) && double.IsFinite(value);
        }

        // SavePlayerDataAsFloat stores decimals, so a share saved in this run is read here.
        if (v.TryGetValue(out decimal m))
        {
            value = (double)m;
            return true;
        }

        if (v.TryGetValue(out double d))
        {
            value = d;
            return double.IsFinite(d);
        }

        if (v.TryGetValue(out float f))
        {
            value = f;
            return float.IsFinite(f);
        }

        if (v.TryGetValue(out int i))
        {
            value = i;
            return true;
        }

        if (v.TryGetValue(out long l))
        {
            value = l;
            return true;
        }

        return false;
    }

    /// <summary>The save file holds integers and booleans; other values have no node.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        int i => JsonValue.Create(i),
        bool b => JsonValue.Create(b),
        long l when l >= int.MinValue && l <= int.MaxValue => JsonValue.Create((int)l),
        short s => JsonValue.Create((int)s),
        byte b => JsonValue.Create((int)b),
        _ => null,
    };

    /// <summary>The value as an int, or <paramref name="fallback"/> when it is absent or not one.</summary>
    public static int IntOrDefault(JsonNode? node, int fallback) => TryGetInt(node, out var v) ? v : fallback;

    internal static bool IsBoolean(JsonNode? node) => TryGetBool(node, out _);

    /// <summary>
    /// Null gives false, so RequireKind checks for the key first and leaves an absent one alone.
    /// </summary>
    internal static bool IsInteger(JsonNode? node) => TryGetInt(node, out _);

    internal static bool IsNumber(JsonNode? node) => TryGetDouble(node, out _);

    internal static string KindOf(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "a value",
        },
        _ => "a value",
    };
}
