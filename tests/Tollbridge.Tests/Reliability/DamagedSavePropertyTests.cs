/*
 * Generates save files from a seed, plays each one through SaveRun and checks what the game
 * reports and writes back. A file comes from Mangle or ReplaceValue, which spoil a good save, or
 * from RandomDocument, which builds JSON from scratch. Before the run, ReadablePaid works out
 * separately what amount the text still states, and that answer is compared with the save written
 * afterwards. Everything random flows from one Random instance, so the order of its calls decides
 * which file a seed produces.
 */
using System;
using System.IO;
using System.Text;
using System.Text.Json.Nodes;
using FsCheck;
using FsCheck.Xunit;
using Tollbridge.Cli;
using Xunit;

namespace Tollbridge.Tests.Reliability;

/// <summary>Random and mangled save files: every one is played, kept aside when damaged, and never loses what could be read.</summary>
public sealed class DamagedSavePropertyTests
{
    /// <summary>
    /// Replacement characters come from JSON's own alphabet, so a single edit often changes
    /// structure or a literal instead of merely adding a foreign character.
    /// </summary>
    private const string JsonCharacters = "{}[]\",:0123456789-.eE truefalsn\\";

    /// <summary>
    /// Order matters: RandomDocument draws its plain values from the first seven entries only.
    /// 2147483648 is one more than an int can hold, and 1e39 is beyond the range of a float.
    /// </summary>
    private static readonly string[] Values = { "null", "true", "false", "-1", "0", "2147483648", "1e39", "-0.5", "\"\"", "\"x\"", "[]", "{}", "[1,2]", "{\"levelIndex\":1}" };

    private static readonly string[] Keys = { "levelIndex", "purchasePoints", "pricePaid", "purchasePaid", "enemySpawners", "isCaptured", "vaults", "moneyTaken", "moneySpentCount", "LevelData", "PlayerData", "currentLevel", "moneyPercentage", "moneyCount" };

    [Property(MaxTest = 100)]
    public void A_random_or_mangled_save_is_played_a_minute_kept_aside_when_damaged_and_what_could_be_read_survives(PositiveInt seed, byte kind)
    {
        // The same seed and kind rebuild the same file, so a failing case can be replayed from the
        // values FsCheck prints.
        var random = new Random(seed.Get);
        // Kind 0 makes one edit, kind 1 makes one to six, kind 2 swaps a value, and kind 3 ignores
        // the good save entirely.
        var text = (kind % 4) switch
        {
            0 => Mangle(SaveRun.GoodSave, random, 1),
            1 => Mangle(SaveRun.GoodSave, random, 1 + random.Next(6)),
            2 => ReplaceValue(SaveRun.GoodSave, random),
            _ => RandomDocument(random, 0),
        };
        using var run = new SaveRun();
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(run.SavePath, bytes);
        var readablePaid = ReadablePaid(text);

        var (code, errors) = run.Play();

        Assert.Equal(ExitCodes.Done, code);
        // Lines of a .NET stack trace start with this text, so an exception dumped to the error
        // output fails the test even when the exit code is right.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        var level1 = run.SavedLevel1();
        Assert.NotNull(level1);
        // The test does not decide which files count as damaged; it requires the game's two
        // signals to agree, the copy kept aside and the message, both present or both absent.
        if (File.Exists(run.DamagedPath))
        {
            Assert.Equal(bytes, File.ReadAllBytes(run.DamagedPath));
            Assert.Contains("sd.json was damaged", errors, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("damaged", errors, StringComparison.Ordinal);
        }

        if (readablePaid is { } paid)
        {
            Assert.Equal(paid, level1["purchasePoints"]![0]!["pricePaid"]!.GetValue<int>());
        }
    }

    /// <summary>Level 1's first paid amount, where the file still says it plainly; null when it does not.</summary>
    private static int? ReadablePaid(string text)
    {
        // JsonNode builds objects lazily, so a key named twice can throw on access, after Parse
        // has already succeeded. Such a file makes no promise about the amount.
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["LevelData"] is not JsonArray levels)
            {
                return null;
            }

            foreach (var node in levels)
            {
                if (node is JsonObject record && record["levelIndex"] is JsonValue index && index.TryGetValue(out int id) && id == 1)
                {
                    // Null means the test claims nothing about the amount. That covers a missing
                    // or empty list, a first entry of the wrong kind, a number outside 0 to 100,
                    // and a purchase already marked complete. The first record with index 1
                    // settles the answer; later ones are not looked at.
                    if (record["purchasePoints"] is not JsonArray points || points.Count == 0 || points[0] is not JsonObject entry
                        || entry["pricePaid"] is not JsonValue paid || !paid.TryGetValue(out int value) || value is < 0 or > 100
                        || entry["purchasePaid"] is JsonValue done && done.TryGetValue(out bool complete) && complete)
                    {
                        return null;
                    }

                    return value;
                }
            }

            return null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    private static string Mangle(string text, Random random, int times)
    {
        var s = new StringBuilder(text);
        // Stops early once a cut or removal has emptied the text, because there is then no
        // character left to index.
        for (var i = 0; i < times && s.Length > 0; i++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0:
                    s.Length = at;
                    break;
                case 1:
                    s[at] = JsonCharacters[random.Next(JsonCharacters.Length)];
                    break;
                case 2:
                    s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(12)));
                    break;
                default:
                    // Repeats a stretch of 1 to 30 characters in place: "abcdef" at 2 with length
                    // 3 becomes "abcdecdef". This can produce repeated keys and unbalanced
                    // brackets.
                    s.Insert(at, s.ToString(at, Math.Min(s.Length - at, 1 + random.Next(30))));
                    break;
            }
        }

        return s.ToString();
    }

    /// <summary>One key's value swapped for a value of another kind: the wrong types, at every level of the document.</summary>
    private static string ReplaceValue(string text, Random random)
    {
        var key = "\"" + Keys[random.Next(Keys.Length)] + "\":";
        var at = text.IndexOf(key, StringComparison.Ordinal);
        // A key absent from the text leaves the save unspoilt, so this case can also yield an
        // undamaged file.
        if (at < 0)
        {
            return text;
        }

        var start = at + key.Length;
        while (start < text.Length && text[start] == ' ')
        {
            start++;
        }

        // The old value runs to the comma or closing bracket at its own depth.
        var depth = 0;
        var end = start;
        for (; end < text.Length; end++)
        {
            var c = text[end];
            if (c is '[' or '{')
            {
                depth++;
            }
            else if (c is ']' or '}')
            {
                // The depth is compared before it is lowered. In [{"pricePaid":30}],… it rises to
                // 2, the two closers bring it back to 0, and the comma ends the value; for the 30
                // alone, the } met at depth 0 ends it.
                if (depth-- == 0)
                {
                    break;
                }
            }
            else if (c == ',' && depth == 0)
            {
                break;
            }
        }

        return text[..start] + Values[random.Next(Values.Length)] + text[end..];
    }

    private static string RandomDocument(Random random, int depth)
    {
        // Below depth 4 only plain values are drawn, which ends the recursion: at most five
        // containers nest inside each other.
        var pick = depth > 4 ? random.Next(3) : random.Next(5);
        switch (pick)
        {
            case 0:
                return Values[random.Next(7)];
            case 1:
                return "\"" + Keys[random.Next(Keys.Length)] + "\"";
            case 2:
                return random.Next(-1000, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            case 3:
            {
                var items = new StringBuilder("[");
                // Counting down makes i > 1 mean that another item follows, so three items get two
                // commas and none trails.
                for (var i = random.Next(4); i > 0; i--)
                {
                    items.Append(RandomDocument(random, depth + 1)).Append(i > 1 ? "," : string.Empty);
                }

                return items.Append(']').ToString();
            }

            default:
            {
                var members = new StringBuilder("{");
                for (var i = random.Next(5); i > 0; i--)
                {
                    members.Append('"').Append(Keys[random.Next(Keys.Length)]).Append("\":").Append(RandomDocument(random, depth + 1)).Append(i > 1 ? "," : string.Empty);
                }

                return members.Append('}').ToString();
            }
        }
    }
}
