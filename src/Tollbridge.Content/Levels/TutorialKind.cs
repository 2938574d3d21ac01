namespace Tollbridge.Content.Levels;

/// <summary>Which tutorial arrow a level has.</summary>
public enum TutorialKind
{
    /// <summary>First the companion spawner to hire from, then the enemy spawner.</summary>
    Queued,

    /// <summary>The enemy spawner only.</summary>
    Single,
}
