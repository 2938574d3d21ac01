namespace Tollbridge.Content.Levels;

/// <summary>Which goal controller decides the level.</summary>
public enum GoalControllerKind
{
    /// <summary><c>LevelProgressController</c> with the level's <c>GoalsData</c>.</summary>
    Goals,

    /// <summary><c>NoGoalsDataLevelProgressController</c>: the targets are the listed pieces themselves.</summary>
    Contents,
}
