namespace Tollbridge.Content.Levels;

/// <summary>A content file as the executable read it: its name (for messages and the level number) and its text.</summary>
/// <remarks>A class, so the lists of them share the base library's precompiled list code.</remarks>
public sealed record LevelSource(string FileName, string Text);
