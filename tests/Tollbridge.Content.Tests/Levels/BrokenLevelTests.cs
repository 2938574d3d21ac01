/*
 * Pins the exact wording of the errors a designer sees. The level rows alter one piece of
 * LevelFixtures.Tiny through LevelFixtures.Replace and load the result; the other tests hand over
 * whole texts, to LevelLoader or, for tuning, to TuningLoader. Each load must throw a
 * LevelFileException whose message is the file name, a JSON path starting at $, and the fault.
 * Messages are compared in full, so changing a limit, a field list or a phrase in the loaders
 * means changing the rows here too.
 */
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>One fault at a time in a small good level, and the one message a designer gets for it.</summary>
public sealed class BrokenLevelTests
{
    /// <summary>
    /// A row holds the text to find in Tiny, its replacement, and the message without the file
    /// name. Only the first match is replaced, so "radius": 10 means island 'a' and "at": [0, 0]
    /// means the player. The geometry rows lean on Tiny's numbers: with centres 15 apart, radii of
    /// 10 and 8 add up to 18, so the islands overlap; a pad at [15, 4] is about 15.5 from both
    /// centres, outside both circles.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"default\"", "\"kind\": \"shop\"", "$.payZones[0].kind: unknown kind 'shop' (one of: default, store, hospital, heal, linked, withCompanions, companionHire, weapon, freeWeapon)")]
    [InlineData(", \"price\": 300", "", "$.payZones[0].price: missing")]
    [InlineData("\"price\": 300", "\"price\": -5", "$.payZones[0].price: -5 is out of range (0 to 1000000)")]
    [InlineData("\"price\": 300", "\"price\": 3.5", "$.payZones[0].price: must be a whole number, not 3.5")]
    [InlineData("\"price\": 300", "\"price\": \"300\"", "$.payZones[0].price: must be a whole number, not the text \"300\"")]
    [InlineData("\"price\": 300", "\"pric\": 300", "$.payZones[0].pric: unknown field 'pric' (a default pay zone has: id, kind, at, price)")]
    [InlineData("\"to\": \"b\"", "\"to\": \"a\"", "$.bridges[0].to: the bridge joins island 'a' to itself, so it joins nothing")]
    [InlineData("\"to\": \"b\"", "\"to\": \"c\"", "$.bridges[0].to: no island has the id 'c'")]
    [InlineData("\"zone\": \"bridge-zone\"", "\"zone\": \"camp\"", "$.bridges[0].zone: 'camp' is an enemy spawner, not a pay zone")]
    [InlineData("{ \"id\": \"b\"", "{ \"id\": \"a\"", "$.islands[1].id: id 'a' is used twice (also by the island at $.islands[0])")]
    [InlineData("\"center\": [30, 0]", "\"center\": [15, 0]", "$.bridges[0]: islands 'a' and 'b' touch or overlap; a bridge needs at least 1 of sea between them")]
    [InlineData("\"at\": [5, 0]", "\"at\": [15, 4]", "$.payZones[0].at: pay zone 'bridge-zone' at [15, 4] floats in the sea: it is on no island or bridge")]
    [InlineData("\"at\": [0, 0]", "\"at\": [15, 0]", "$.player.at: the player's start at [15, 0] is on no island")]
    [InlineData("\"radius\": 10", "\"radius\": 10, \"radius\": 11", "$.islands[0].radius: field 'radius' is given twice")]
    [InlineData("\"radius\": 10", "\"radius\": 1e400", "$.islands[0].radius: must be a number, not 1e400")]
    [InlineData(", \"paying\": \"playerPurchase\"", "", "$.player.paying: missing (the level has pay zones, so the player carries playerPurchase or purchaseHandler)")]
    [InlineData("\"format\": 1", "\"format\": 2", "$.format: format 2 is not known to this build (it reads format 1)")]
    [InlineData("\"enemySpawnersToCaptureCount\": 1", "\"enemySpawnersToCaptureCount\": 2", "$.goals.enemySpawnersToCaptureCount: 2 is more than the level's 1 enemy spawners to capture")]
    [InlineData("\"enemySpawnersToCaptureCount\": 1", "\"enemySpawnersToCaptureCount\": 0", "$.goals: every target is 0, so the level could never be won")]
    [InlineData("{ \"id\": \"camp\", \"at\": [30, 0] }", "{ \"id\": \"camp\", \"at\": [30, 0], \"places\": 3, \"shiftAngle\": 180 }", "$.enemySpawners[0].shiftAngle: with 3 places an angle of 180 puts two places on the same spot")]
    [InlineData("\"islands\": [", "\"islands\": 5, \"scenery\": [", "$.islands: must be a list [...], not 5")]
    [InlineData("\"goals\"", "\"gaols\"", "$.gaols: unknown field 'gaols' (a level has: format, name, tuning, player, islands, bridges, payZones, stores, hospitals, gates, barricades, vaults, weaponFactories, companionSpawners, enemySpawners, spawnerGroups, scenery, tutorial, goals)")]
    public void A_broken_level_gets_one_message_naming_file_path_and_fault(string from, string to, string message)
    {
        // The edited text must break in one way only, or another fault could be reported first.
        // That is why the row that turns the islands into 5 moves the old list under "scenery":
        // the JSON stays well formed.
        var text = LevelFixtures.Replace(LevelFixtures.Tiny, from, to);

        // Assert.Throws wants exactly this type, so a parser or argument exception that leaks out
        // of the loader fails the row.
        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text, LevelFixtures.TinyName));

        Assert.Equal(LevelFixtures.TinyName + ": " + message, error.Message);
    }

    /// <summary>
    /// Line and column count from 1. The cut-off object is 15 characters long, so its fault is at
    /// column 16, just past the end; in the last row the closing brace is column 15 and the stray
    /// word starts at 17.
    /// </summary>
    [Theory]
    [InlineData("", "$: the file is empty")]
    [InlineData("[1, 2]", "$: the file must hold one JSON object { ... }")]
    [InlineData("{ \"format\": 1, ", "$: not valid JSON at line 1, column 16")]
    [InlineData("{ \"format\": 1 } trailing", "$: not valid JSON at line 1, column 17")]
    public void A_file_that_is_not_a_level_document_says_where_it_breaks(string text, string message)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelLoader.Load(text, "bad.json"));

        Assert.Equal("bad.json: " + message, error.Message);
    }

    /// <summary>
    /// These rows spell out the file name in the message, so they also pin the value of
    /// TuningLoader.FileName. The camera row fails on y = 10: the offset is subtracted, so a camera
    /// above the player needs a negative y.
    /// </summary>
    [Theory]
    [InlineData("{ \"player\": { \"baseHealth\": 0 } }", "tuning.json: $.player.baseHealth: 0 is out of range (1 to 1000)")]
    [InlineData("{ \"camera\": { \"offset\": [0, 10, 8] } }", "tuning.json: $.camera.offset: must put the camera above the player (y below -1: the offset is subtracted from the player's position)")]
    [InlineData("{ \"companion\": { \"baseHealth\": 12, \"maxBaseHealth\": 10 } }", "tuning.json: $.companion.maxBaseHealth: must be at least baseHealth (a companion's health is picked between the two)")]
    [InlineData("{ \"weaponPrices\": { \"laser\": 5 } }", "tuning.json: $.weaponPrices.laser: unknown field 'laser' (the weapon prices has: crowbar, gun, shotgun, rifle)")]
    public void A_broken_tuning_file_gets_the_same_kind_of_message(string text, string message)
    {
        var error = Assert.Throws<LevelFileException>(() => TuningLoader.Load(text, TuningLoader.FileName));

        Assert.Equal(message, error.Message);
    }
}
