namespace Tollbridge.Content.Prefabs;

/// <summary>What one capture pays: packs of money, free weapons of one kind (by reward index) and hireable companions.</summary>
public sealed record RewardContents(int MoneyToSpawnCount, int WeaponInStoreCount, int WeaponType, int CompanionsToSpawnCount, string StoreTitle = "FREE");
