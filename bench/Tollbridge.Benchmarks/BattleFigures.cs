namespace Tollbridge.Benchmarks;

/// <summary>
/// The fight over a measured run: the fewest living squad companions and raiders seen at any sampled
/// frame, and the shots, hires and captures counted between the first and last measured frame.
/// </summary>
public readonly record struct BattleFigures(int FewestCompanions, int FewestRaiders, int CompanionsAtEnd, int RaidersAtEnd, long Shots, long Hires, long Captures);
