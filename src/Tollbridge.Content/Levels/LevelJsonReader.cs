/*
 * Turns elements of a parsed JSON document into checked numbers, texts, ids, points and lists,
 * each asked for by field name under a path such as $.bridges[1]. A caller first hands an object
 * to Object, which settles its kind and its field names, and then reads the fields one at a time.
 * The field readers rest on TryGet, where an absent field and a JSON null are the same: the
 * fallback applies or the field is reported missing. The first bad value throws, so problems are
 * not collected. A reader belongs to one file, since it carries that file's name and a running
 * count of list entries.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Reads typed, range-checked values out of a parsed level document and answers the first bad one with a
/// <see cref="LevelFileException"/> that carries its JSON path. Every field an object may have is listed
/// by its reader, so a misspelt field is an error instead of a value that silently falls back.
/// </summary>
internal sealed class LevelJsonReader
{
    /// <summary>
    /// List entries handed out by Array so far, id lists included; the numbers of a point do not
    /// count. It only grows, so a reader reused for a second file would start from the first one's
    /// total.
    /// </summary>
    private int _pieces;

    public LevelJsonReader(string fileName) => FileName = fileName;

    public string FileName { get; }

    public LevelFileException Error(string path, string problem) => new(FileName, path, problem);

    public static string Field(string path, string name) => path + "." + name;

    /// <summary>
    /// Indexes count from 0: the third entry of $.payZones is $.payZones[2].
    /// </summary>
    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>Checks that <paramref name="element"/> is an object whose fields are all among <paramref name="allowed"/>, each once.</summary>
    public void Object(JsonElement element, string path, string what, params string[] allowed)
    {
        // Must come first: EnumerateObject throws InvalidOperationException on anything but an
        // object, and the designer would lose the path.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, what + " must be an object, not " + Describe(element));
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // System.Array is spelled out because plain Array means this class's own method.
            if (System.Array.IndexOf(allowed, property.Name) < 0)
            {
                throw Error(Field(path, property.Name), "unknown field '" + Clip(property.Name) + "' (" + what + " has: " + string.Join(", ", allowed) + ")");
            }

            // JsonDocument accepts repeated names and TryGetProperty answers with the last, so
            // without this check a second "price" would quietly win.
            if (!seen.Add(property.Name))
            {
                throw Error(Field(path, property.Name), "field '" + property.Name + "' is given twice");
            }
        }
    }

    /// <summary>
    /// Needs an object: TryGetProperty throws on other kinds. A field written as null counts as not
    /// given.
    /// </summary>
    public static bool Has(JsonElement obj, string name) => obj.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Without a fallback the field is required. A fallback is returned as it is, not checked
    /// against min and max, so a caller may pass one outside the range to tell an absent field from
    /// a written one.
    /// </summary>
    public int Int(JsonElement obj, string path, string name, int min, int max, int? fallback = null)
    {
        if (!TryGet(obj, path, name, fallback.HasValue, out var value))
        {
            return fallback.GetValueOrDefault();
        }

        var at = Field(path, name);
        // Read as a double so that other spellings of a whole number pass: 3.0 gives 3 and 1e2
        // gives 100, while 2.5 differs from its floor and is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || number != Math.Floor(number))
        {
            throw Error(at, "must be a whole number, not " + Describe(value));
        }

        // Also stops numbers too large for an int, which pass the whole-number test above; after
        // it the cast below cannot overflow.
        if (number < min || number > max)
        {
            throw Error(at, Clip(value.GetRawText()) + " is out of range (" + Range(min, max) + ")");
        }

        return (int)number;
    }

    public float Float(JsonElement obj, string path, string name, float min, float max, float? fallback = null)
    {
        if (!TryGet(obj, path, name, fallback.HasValue, out var value))
        {
            return fallback.GetValueOrDefault();
        }

        return Number(value, Field(path, name), min, max);
    }

    public bool Bool(JsonElement obj, string path, string name, bool fallback)
    {
        if (!TryGet(obj, path, name, true, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Field(path, name), "must be true or false, not " + Describe(value)),
        };
    }

    /// <summary>
    /// The limit counts UTF-16 units, and an empty text passes. A null fallback makes the field
    /// required.
    /// </summary>
    public string Text(JsonElement obj, string path, string name, int maxLength, string? fallback = null)
    {
        if (!TryGet(obj, path, name, fallback is not null, out var value))
        {
            return fallback!;
        }

        var at = Field(path, name);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Error(at, "must be a text in quotes, not " + Describe(value));
        }

        var text = value.GetString() ?? string.Empty;
        if (text.Length > maxLength)
        {
            throw Error(at, "is longer than " + maxLength.ToString(CultureInfo.InvariantCulture) + " characters");
        }

        return text;
    }

    /// <summary>An id: lower-case letters, digits and '-', starting with a letter.</summary>
    public string Id(JsonElement obj, string path, string name)
    {
        // No fallback is passed, so a missing id is an error; the length is settled before the
        // characters are looked at.
        var text = Text(obj, path, name, LevelLimits.MaxIdLength);
        CheckId(text, Field(path, name));
        return text;
    }

    public string? OptionalId(JsonElement obj, string path, string name) => Has(obj, name) ? Id(obj, path, name) : null;

    /// <summary>
    /// Entries keep the order of the file. When not required, an absent list comes back empty,
    /// never null; a required one may still be written as [].
    /// </summary>
    public IReadOnlyList<string> IdList(JsonElement obj, string path, string name, bool required)
    {
        var list = new List<string>();
        var at = Field(path, name);
        foreach (var (item, itemPath) in Array(obj, path, name, required))
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Error(itemPath, "must be an id in quotes, not " + Describe(item));
            }

            var id = item.GetString() ?? string.Empty;
            CheckId(id, itemPath);
            // A linear search is enough, as Array caps the list at MaxListCount entries.
            if (list.Contains(id))
            {
                throw Error(itemPath, "'" + id + "' is listed twice in " + at);
            }

            list.Add(id);
        }

        return list;
    }

    /// <summary>A point on the ground, written [x, z].</summary>
    public Vector2 Point(JsonElement obj, string path, string name, Vector2? fallback = null)
    {
        if (!TryGet(obj, path, name, fallback.HasValue, out var value))
        {
            return fallback.GetValueOrDefault();
        }

        var at = Field(path, name);
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw Error(at, "must be a point [x, z], not " + Describe(value));
        }

        // The second number, z on the ground, ends up in Y of the Vector2.
        return new Vector2(
            Number(value[0], Item(at, 0), -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate),
            Number(value[1], Item(at, 1), -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate));
    }

    /// <summary>
    /// Always optional, unlike Point. The same limit holds for each axis in both directions: limit
    /// 10 allows -10 to 10.
    /// </summary>
    public Vector3 Vector(JsonElement obj, string path, string name, float limit, Vector3 fallback)
    {
        if (!TryGet(obj, path, name, true, out var value))
        {
            return fallback;
        }

        var at = Field(path, name);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw Error(at, "must be [x, y, z], not " + Describe(value));
        }

        return new Vector3(Number(value[0], Item(at, 0), -limit, limit), Number(value[1], Item(at, 1), -limit, limit), Number(value[2], Item(at, 2), -limit, limit));
    }

    /// <summary>One of a fixed set of words, mapped to its value.</summary>
    public T Choice<T>(JsonElement obj, string path, string name, LevelWords<T> choices, T? fallback = null)
        where T : struct
    {
        // The fallback need not have a word in choices, so a caller can use a value that no file
        // can spell.
        if (!TryGet(obj, path, name, fallback.HasValue, out var value))
        {
            return fallback.GetValueOrDefault();
        }

        var at = Field(path, name);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Error(at, "must be one of " + choices.Listed + ", not " + Describe(value));
        }

        var text = value.GetString();
        if (choices.TryGet(text, out var chosen))
        {
            return chosen;
        }

        throw Error(at, "unknown " + name + " '" + Clip(text ?? string.Empty) + "' (one of: " + choices.Listed + ")");
    }

    /// <summary>The entries of an array field with their paths; an absent optional list is empty.</summary>
    /// <remarks>An array, not a sequence: a loop over it needs no enumerator code compiled at the first read.</remarks>
    public (JsonElement Item, string Path)[] Array(JsonElement obj, string path, string name, bool required = false)
    {
        if (!TryGet(obj, path, name, !required, out var value))
        {
            return System.Array.Empty<(JsonElement, string)>();
        }

        var at = Field(path, name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(at, "must be a list [...], not " + Describe(value));
        }

        var count = value.GetArrayLength();
        if (count > LevelLimits.MaxListCount)
        {
            throw Error(at, "holds " + count.ToString(CultureInfo.InvariantCulture) + " entries; a level allows at most " + LevelLimits.MaxListCount.ToString(CultureInfo.InvariantCulture));
        }

        // Counted before the items are allocated, and across lists: five lists of 200 reach the
        // cap of 1000 exactly, and one more entry anywhere is refused.
        _pieces += count;
        if (_pieces > LevelLimits.MaxPieces)
        {
            throw Error(at, "the level holds more than " + LevelLimits.MaxPieces.ToString(CultureInfo.InvariantCulture) + " pieces in all");
        }

        var items = new (JsonElement, string)[count];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The path is stored with the item so that errors found later inside it can name its
            // index.
            items[index] = (item, Item(at, index));
            index++;
        }

        return items;
    }

    /// <summary>The object under <paramref name="name"/>, or null when it is absent and may be.</summary>
    public JsonElement? Section(JsonElement obj, string path, string name, bool required)
    {
        // The kind is not checked here: "grid": 5 comes back as a number, and the caller's next
        // step, Object, has to refuse it.
        if (!TryGet(obj, path, name, !required, out var value))
        {
            return null;
        }

        return value;
    }

    private float Number(JsonElement value, string at, float min, float max)
    {
        // A literal beyond the range of a double can parse to infinity, which is reported here as
        // no number.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || double.IsInfinity(number))
        {
            throw Error(at, "must be a number, not " + Describe(value));
        }

        if (number < min || number > max)
        {
            throw Error(at, Clip(value.GetRawText()) + " is out of range (" + Range(min, max) + ")");
        }

        return (float)number;
    }

    /// <summary>
    /// Returns false only for an optional field that is absent or null; a required one throws
    /// instead, so callers need to handle just the fallback. obj must already be known to be an
    /// object.
    /// </summary>
    private bool TryGet(JsonElement obj, string path, string name, bool optional, out JsonElement value)
    {
        if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }

        if (!optional)
        {
            throw Error(Field(path, name), "missing");
        }

        return false;
    }

    private void CheckId(string id, string at)
    {
        // The length test guards id[0] and makes an empty id bad, since the loop then has nothing
        // to look at. "gate-2" passes; "2-gate" and "Gate" do not.
        var good = id.Length > 0 && id[0] is >= 'a' and <= 'z';
        foreach (var c in id)
        {
            good &= c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-';
        }

        if (!good)
        {
            throw Error(at, "'" + Clip(id) + "' is not an id (lower-case letters, digits and '-', starting with a letter)");
        }
    }

    private static string Range(float min, float max) => min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Words the value for a "must be ..., not ..." message; texts and numbers are clipped, objects
    /// and lists only named.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text \"" + Clip(value.GetString() ?? string.Empty) + "\"",
        JsonValueKind.Number => Clip(value.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>Keeps a quoted piece of a hostile file from turning the message into a wall of text.</summary>
    private static string Clip(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "...");
}
