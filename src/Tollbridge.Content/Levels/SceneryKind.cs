namespace Tollbridge.Content.Levels;

/// <summary>Scenery that stands on an island and blocks the way.</summary>
public enum SceneryKind
{
    Tree,
    Rock,
    House,
}
