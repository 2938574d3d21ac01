using System;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A content file as the executable read it: its name (for messages and the level number) and what it holds, either
/// as text or as the file's own UTF-8 bytes, which are parsed as they are without first being decoded to text.
/// </summary>
/// <remarks>A class, so the lists of them share the base library's precompiled list code.</remarks>
public sealed class LevelSource
{
    public LevelSource(string fileName, string text)
    {
        FileName = fileName;
        Text = text;
    }

    public LevelSource(string fileName, ReadOnlyMemory<byte> utf8)
    {
        FileName = fileName;
        Utf8 = utf8;
    }

    public string FileName { get; }

    /// <summary>The text, or null for a file given as bytes.</summary>
    public string? Text { get; }

    /// <summary>The file's bytes (empty for a file given as text).</summary>
    public ReadOnlyMemory<byte> Utf8 { get; }
}
