using System.Collections.Generic;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Levels;

/// <summary>What every enemy spawner and its capture reward are built from while a level's scene is made.</summary>
internal sealed record SpawnerKit(
    EconomyAssets Assets,
    CharacterAssets Characters,
    CompanionData CompanionData,
    PlayerData PlayerData,
    EventChannels Channels,
    IReadOnlyDictionary<string, WeaponFactory?> Factories,
    MoneyFactory? Bank);
