using Tollbridge.Game.Level;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>A goal controller with goal data and an armed-companions count, as the save handlers see one.</summary>
public sealed class ArmedGoals : AbstractLevelProgressController
{
    public GoalsData? GoalsAsset { get; init; }

    public override GoalsData? Goals => GoalsAsset;

    public override bool CountsCompanionsArmed => true;

    public override int CompanionsArmed { get; set; }
}
