namespace Tollbridge.Content.Levels;

/// <summary>A content file as the executable read it: its name (for messages and the level number) and its text.</summary>
public readonly record struct LevelSource(string FileName, string Text);
