/*
 * Compares the two ways into LevelLoader.Load: a string, and a LevelSource made from bytes. Good
 * levels must give the same name and islands either way, and broken ones the same message, down to
 * line and column. The remaining tests cover invalid UTF-8 and the length cap, which must be
 * measured in characters after decoding.
 */
using System;
using System.Text;
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>
/// The executable hands the loader a file's bytes, not its text: every file must read as the same level, or get
/// the same message, as its text would, whatever encoding a designer's editor saved it in.
/// </summary>
public sealed class LevelBytesTests
{
    /// <summary>
    /// The letter ü takes two bytes in UTF-8 and the dash three, so a wrong decoding shows up in
    /// the name.
    /// </summary>
    private const string Named = "\"name\": \"Brücke — Zoll\"";

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8 with mark")]
    [InlineData("utf-16 with mark")]
    [InlineData("utf-16 big-endian with mark")]
    public void A_level_reads_the_same_from_its_bytes_in_any_encoding_with_a_mark(string encoding)
    {
        var text = LevelFixtures.Replace(LevelFixtures.Tiny, "\"name\": \"Tiny\"", Named);

        var level = LevelLoader.Load(new LevelSource(LevelFixtures.TinyName, Encode(text, encoding)), GameTuning.Defaults);

        Assert.Equal("Brücke — Zoll", level.Name);
        Assert.Equal(LevelLoader.Load(text, LevelFixtures.TinyName).Islands.Count, level.Islands.Count);
    }

    /// <summary>
    /// A strict UTF-8 JSON parser would refuse such bytes; the loader must instead put U+FFFD in
    /// their place, as .NET's text decoding does.
    /// </summary>
    [Fact]
    public void Bytes_that_are_no_utf8_read_as_a_text_reader_decodes_them()
    {
        var bytes = Encoding.UTF8.GetBytes(LevelFixtures.Tiny);
        // Encoding the text before the name gives its offset in bytes, which stays right even if
        // the fixture gains non-ASCII characters ahead of it.
        var at = Encoding.UTF8.GetBytes(LevelFixtures.Tiny[..LevelFixtures.Tiny.IndexOf("Tiny", StringComparison.Ordinal)]).Length;
        // 0xFF can't occur in valid UTF-8. It overwrites the T, so the rest of the name, "iny",
        // survives.
        bytes[at] = 0xFF;

        var level = LevelLoader.Load(new LevelSource(LevelFixtures.TinyName, bytes), GameTuning.Defaults);

        Assert.Equal("\uFFFDiny", level.Name);
    }

    [Theory]
    [InlineData("", "$: the file is empty")]
    [InlineData(" \r\n\t ", "$: the file is empty")]
    [InlineData("[1, 2]", "$: the file must hold one JSON object { ... }")]
    [InlineData("{ \"format\": 1, ", "$: not valid JSON at line 1, column 16")]
    [InlineData("{\n  \"format\": 1 } trailing", "$: not valid JSON at line 2, column 17")]
    public void A_broken_file_gets_the_same_message_from_its_bytes_as_from_its_text(string text, string message)
    {
        var fromText = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text, "bad.json"));
        var fromBytes = Assert.Throws<LevelFileException>(() => LevelLoader.Load(new LevelSource("bad.json", Encoding.UTF8.GetBytes(text)), GameTuning.Defaults));

        Assert.Equal("bad.json: " + message, fromBytes.Message);
        Assert.Equal(fromText.Message, fromBytes.Message);
    }

    [Fact]
    public void The_length_cap_counts_characters_not_bytes()
    {
        // A comment of two-byte characters: over the cap in bytes, under it in characters, so still a level.
        var padding = new string('é', ((LevelLimits.MaxFileChars - LevelFixtures.Tiny.Length) / 2) + 8);
        // Each é is two bytes but one character. The padded text comes to about 20 bytes over the
        // cap, while in characters it is only a little over half the cap plus half of Tiny. It
        // goes inside the closing brace as a comment, which the loader skips.
        var padded = LevelFixtures.Tiny.Insert(LevelFixtures.Tiny.LastIndexOf('}'), "/*" + padding + "*/");
        var bytes = Encoding.UTF8.GetBytes(padded);
        Assert.True(bytes.Length > LevelLimits.MaxFileChars && padded.Length <= LevelLimits.MaxFileChars);

        Assert.Equal("Tiny", LevelLoader.Load(new LevelSource(LevelFixtures.TinyName, bytes), GameTuning.Defaults).Name);

        // As many spaces as the cap allows, on top of the level itself, put the text over in
        // characters too.
        var tooLong = padded.Insert(padded.LastIndexOf('}'), new string(' ', LevelLimits.MaxFileChars));
        var fromBytes = Assert.Throws<LevelFileException>(() => LevelLoader.Load(new LevelSource(LevelFixtures.TinyName, Encoding.UTF8.GetBytes(tooLong)), GameTuning.Defaults));
        var fromText = Assert.Throws<LevelFileException>(() => LevelLoader.Load(tooLong, LevelFixtures.TinyName));
        Assert.Equal(fromText.Message, fromBytes.Message);
        Assert.Contains(tooLong.Length + " characters long", fromBytes.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the marked variants put the preamble in front. Any
    /// name not listed falls through to big-endian UTF-16.
    /// </summary>
    private static byte[] Encode(string text, string encoding) => encoding switch
    {
        "utf-8" => Encoding.UTF8.GetBytes(text),
        "utf-8 with mark" => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
        "utf-16 with mark" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
        _ => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
    };
}
