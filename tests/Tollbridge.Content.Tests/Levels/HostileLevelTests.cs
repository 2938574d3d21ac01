/*
 * Feeds LevelLoader input no editor would write and checks that it answers with a
 * LevelFileException. Three facts build oversized texts by hand and show which limit stops each:
 * length, entries in a list, or depth. Two FsCheck properties then mangle a good level at random,
 * or put odd JSON values into its fields; there a successful load is also accepted. Any other
 * exception type escapes the catch and fails the property.
 */
using System;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>Hostile and mangled files: refused with a level error, never another exception, never by eating memory.</summary>
public sealed class HostileLevelTests
{
    /// <summary>
    /// EveryKind reads its file at each access, so the text is kept once for the hundreds of
    /// mangled cases.
    /// </summary>
    private static readonly string Good = LevelFixtures.EveryKind;

    /// <summary>
    /// The opening is 24 characters, the entries 2 + 999,999 × 3 = 2,999,999 and the closing 2,
    /// which gives the 3,000,025 in the message. The empty zones lack required fields, so getting
    /// the length error shows that the cap is applied before they are looked at.
    /// </summary>
    [Fact]
    public void A_million_pay_zones_are_refused_by_the_size_cap_before_parsing()
    {
        var text = new StringBuilder("{\"format\":1,\"payZones\":[");
        for (var i = 0; i < 1_000_000; i++)
        {
            text.Append(i == 0 ? "{}" : ",{}");
        }

        var huge = text.Append("]}").ToString();

        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(huge, "huge.json"));

        Assert.Equal("huge.json: $: the file is 3000025 characters long; a level file may hold at most 262144", error.Message);
    }

    /// <summary>
    /// About 10,000 characters, well under the length cap, so the list's own limit has to answer.
    /// The entries are bare zeros, not objects; a complaint about the first one would mean the
    /// count came too late.
    /// </summary>
    [Fact]
    public void A_list_longer_than_any_level_needs_is_refused_before_its_entries_are_read()
    {
        var text = new StringBuilder("{\"format\":1,\"name\":\"x\",\"player\":{\"at\":[0,0]},\"islands\":[],\"scenery\":[");
        for (var i = 0; i < 5000; i++)
        {
            text.Append(i == 0 ? "0" : ",0");
        }

        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text.Append("]}").ToString(), "long.json"));

        Assert.Equal("long.json: $.scenery: holds 5000 entries; a level allows at most 200", error.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_at_the_depth_cap()
    {
        // Balanced brackets keep this valid JSON, and some 10,000 characters keep it under the
        // length cap, leaving depth as the fault.
        var text = "{\"format\":1,\"tuning\":" + new string('[', 5000) + new string(']', 5000) + "}";

        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text, "deep.json"));

        Assert.EndsWith("nested deeper than 16 levels", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Random cuts, insertions, swaps and duplications of a good file either load or give a level error.</summary>
    [Property(MaxTest = 400)]
    public void A_mangled_level_loads_or_gives_a_level_error(PositiveInt seed, byte kind, NonNegativeInt length, char c)
    {
        // All choices derive from the generated arguments, so a failing case reported by FsCheck
        // can be run again exactly.
        var random = new System.Random(seed.Get);
        var at = random.Next(Good.Length);
        // Between 0 and 39 characters, cut short near the end so that Remove and Substring stay in
        // range.
        var span = Math.Min(length.Get % 40, Good.Length - at);
        var text = (kind % 5) switch
        {
            0 => Good.Remove(at, span),
            1 => Good.Insert(at, c.ToString()),
            2 => Good.Insert(at, Good.Substring(random.Next(Good.Length - span), span)),
            3 => Good.Remove(at, 1).Insert(at, Pick(random)),
            _ => Good[..at],
        };

        try
        {
            LevelLoader.Load(text, "mangled.json");
        }
        catch (LevelFileException e)
        {
            Assert.StartsWith("mangled.json: $", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>Any JSON value in place of any field of a small level gives a level error or a level, nothing else.</summary>
    [Property(MaxTest = 300)]
    public Property Any_value_in_any_field_is_answered_with_a_level_error()
    {
        var fields = new[] { "\"price\": 300", "\"radius\": 10", "\"at\": [5, 0]", "\"from\": \"a\"", "\"kind\": \"default\"", "\"paying\": \"playerPurchase\"", "\"enemySpawnersToCaptureCount\": 1", "\"format\": 1" };
        var values = new[] { "null", "true", "-1", "1e39", "0.0001", "\"\"", "[]", "{}", "[1, 2, 3]", "\"a\"", "2147483648", "-0", "[1e400, 0]", "\"\\u0000\"" };
        return Prop.ForAll(Gen.Elements(fields).ToArbitrary(), Gen.Elements(values).ToArbitrary(), (field, value) =>
        {
            // Keeps the quoted name and its colon: "price": 300 becomes "price": and then, say,
            // null. The values include 2147483648, one past the largest int, and 1e39, too large
            // for a float.
            var name = field[..(field.IndexOf(':', StringComparison.Ordinal) + 1)];
            var text = LevelFixtures.Replace(LevelFixtures.Tiny, field, name + " " + value);
            try
            {
                LevelLoader.Load(text, "fuzz.json");
                return true;
            }
            catch (LevelFileException e)
            {
                return e.Message.StartsWith("fuzz.json: $", StringComparison.Ordinal);
            }
        });
    }

    private static string Pick(System.Random random)
    {
        // Mostly JSON punctuation, so that one swapped character tends to upset the structure and
        // not just a value.
        var pieces = new[] { "{", "}", "[", "]", ",", ":", "\"", "0", "-", "e", "9999999999", "null", "\"x\"" };
        return pieces[random.Next(pieces.Length)];
    }
}
