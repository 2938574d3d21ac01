/*
 * Checks the rules that tie pieces of a level together: ids that must exist and be of the right
 * kind, pay zones that open exactly one thing, and goals the level can meet. Each row makes one
 * edit to LevelFixtures.EveryKind, loads it and compares the whole message. The indexes in the
 * paths follow the order of the lists in every-kind.json, so reordering that file breaks rows
 * here.
 */
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>Faults that only show across pieces, made in the level where every kind meets.</summary>
public sealed class CrossReferenceTests
{
    /// <summary>
    /// Only a label for the loader, which gets the text itself; it comes back as the start of each
    /// message.
    /// </summary>
    private const string File = "levels/01-every-kind.json";

    /// <summary>
    /// When two pieces claim one zone, the error names the later claimant and points to the
    /// earlier. Giving the gate 'east-node' is therefore reported at $.barricades[0].zone, as
    /// already opening $.gates[0].zone. Some search texts carry neighbouring fields, such as
    /// "places": 2 after a position, to pick out the intended piece, since only the first match is
    /// replaced.
    /// </summary>
    [Theory]
    [InlineData("\"spawnAtStart\": true, ", "", "$.companionSpawners[1]: companion spawner 'barracks' never starts: give it \"spawnAtStart\": true or a companionHire pay zone")]
    [InlineData(", \"vault\": \"fort-vault\"", "", "$.vaults[0]: vault 'fort-vault' never opens: name it as the vault of a spawner group")]
    [InlineData("\"zone\": \"gate-zone\"", "\"zone\": \"fort-bridge-zone\"", "$.gates[0].zone: pay zone 'fort-bridge-zone' already opens $.bridges[1].zone")]
    [InlineData("\"zone\": \"store-zone\"", "\"zone\": \"gate-zone\"", "$.stores[0].zone: pay zone 'gate-zone' is a withCompanions zone; a store needs a store zone")]
    [InlineData(", \"companionSpawner\": \"rescued\"", "", "$.enemySpawners[1].reward.companionSpawner: missing (a reward of companions needs a limited companion spawner to hand them out)")]
    [InlineData("\"weaponType\": \"gun\"", "\"weaponType\": \"rifle\"", "$.enemySpawners[2].reward.weaponType: the level has no rifle factory to take the free weapons from")]
    [InlineData("\"nodes\": [\"east-node\"]", "\"nodes\": [\"east-link\"]", "$.payZones[7].nodes[0]: a linked zone's nodes are plain zones, not itself or another linked zone (a loop would never settle)")]
    [InlineData("\"factory\": \"crowbars\" },", "\"factory\": \"camp\" },", "$.payZones[5].factory: no weapon factory has the id 'camp'")]
    [InlineData("\"spawners\": [\"fort-north\", \"fort-south\"]", "\"spawners\": [\"fort-north\", \"fort-north\"]", "$.spawnerGroups[0].spawners[1]: 'fort-north' is listed twice in $.spawnerGroups[0].spawners")]
    [InlineData("\"enemySpawner\": \"east-camp\"", "\"enemySpawner\": \"camp\"", "$.tutorial.enemySpawner: 'camp' is a companion spawner, not an enemy spawner")]
    [InlineData("\"companionsToHireCount\": 3", "\"companionsToHireCount\": 4", "$.goals.companionsToHireCount: 4 is more than the level's 3 places in the squad")]
    [InlineData("\"kind\": \"gun\"", "\"kind\": \"crowbar\"", "$.weaponFactories[1].kind: a second crowbar factory (the first is $.weaponFactories[0]); rewards find factories by kind, so one per kind")]
    [InlineData("\"at\": [38, -4], \"places\": 2", "\"at\": [48, -4], \"places\": 2", "$.enemySpawners[0].at: enemy spawner 'east-camp' at [48, -4] floats in the sea: it is on no island or bridge")]
    [InlineData("\"zone\": \"gate-zone\", ", "\"zone\": \"east-node\", ", "$.barricades[0].zone: pay zone 'east-node' already opens $.gates[0].zone")]
    [InlineData("{ \"id\": \"market-gate\", \"at\": [0, 28.5], \"width\": 4, \"zone\": \"gate-zone\", \"slideTo\": [4.5, 28.5] }", "", "$.payZones[2]: pay zone 'gate-zone' opens nothing: name it as the zone of a gate, barricade or bridge")]
    public void A_piece_that_does_not_fit_the_rest_is_named(string from, string to, string message)
    {
        // EveryKind is read from disk again for each row, so no row sees another's edit.
        var text = LevelFixtures.Replace(LevelFixtures.EveryKind, from, to);

        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text, File));

        Assert.Equal(File + ": " + message, error.Message);
    }
}
