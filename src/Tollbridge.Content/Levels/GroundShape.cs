namespace Tollbridge.Content.Levels;

/// <summary>The outline of an island.</summary>
public enum GroundShape
{
    Circle,
    Box,
}
