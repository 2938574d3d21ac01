namespace Tollbridge.Game.Level;

/// <summary>The three level reports; their names go to analytics as they are written here.</summary>
public enum LevelState
{
    start = 0,
    complete = 1,
    fail = 2,
}
