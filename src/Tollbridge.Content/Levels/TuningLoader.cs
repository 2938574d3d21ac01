/*
 * Turns tuning JSON into a GameTuning by laying the fields that are present over a base tuning.
 * Both Load overloads end in Read: the text one wraps its input in a LevelSource, and the other
 * parses it and starts from GameTuning.Defaults. Read takes its base and path from the caller, so
 * the same code can layer one tuning over another. It goes section by section, carrying the result
 * forward in one local, and checks rules that span two values or one axis after the section that
 * can change them.
 */
using System.Text.Json;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Reads content/tuning.json, and the "tuning" section of a level, over a base tuning: every field is
/// optional and keeps the base's value when absent.
/// </summary>
public static class TuningLoader
{
    public const string FileName = "tuning.json";

    /// <summary>Parses the shared tuning file. Throws <see cref="LevelFileException"/> and nothing else.</summary>
    public static GameTuning Load(string text, string fileName) => Load(new LevelSource(fileName, text));

    /// <summary>Parses the shared tuning file, text or bytes. Throws <see cref="LevelFileException"/> and nothing else.</summary>
    public static GameTuning Load(LevelSource source)
    {
        System.ArgumentNullException.ThrowIfNull(source);
        // The reader is given the source's file name before parsing starts, and the same reader
        // then serves both the parse and the field reads.
        var reader = new LevelJsonReader(source.FileName);
        // The elements Read walks belong to this document, so it must stay open until Read has
        // returned; no JsonElement may be kept in the result.
        using var document = LevelDocument.Parse(source, reader);
        return Read(reader, document.RootElement, "$", GameTuning.Defaults);
    }

    /// <summary>
    /// Fallbacks come from b, which stays unchanged, while t collects the result. A section that is
    /// absent leaves its part of t as it was, so an object with no sections gives back the base's
    /// values.
    /// </summary>
    internal static GameTuning Read(LevelJsonReader reader, JsonElement obj, string path, GameTuning b)
    {
        reader.Object(obj, path, "the tuning", "player", "companion", "enemy", "squad", "camera", "weaponPrices");
        var t = b;
        if (reader.Section(obj, path, "player", false) is { } player)
        {
            var p = LevelJsonReader.Field(path, "player");
            // The names listed here mirror the fields read just below; a new field has to be added
            // in both places.
            reader.Object(player, p, "the player's tuning", "baseHealth", "damageMultiplier", "baseCompanionCount", "baseMaxMoneyCount", "maxResourceCount");
            t = t with
            {
                PlayerBaseHealth = reader.Float(player, p, "baseHealth", 1f, 1000f, b.PlayerBaseHealth),
                PlayerDamageMultiplier = reader.Float(player, p, "damageMultiplier", 0f, 100f, b.PlayerDamageMultiplier),
                BaseCompanionCount = reader.Int(player, p, "baseCompanionCount", 0, 50, b.BaseCompanionCount),
                BaseMaxMoneyCount = reader.Int(player, p, "baseMaxMoneyCount", 100, LevelLimits.MaxPrice, b.BaseMaxMoneyCount),
                MaxResourceCount = reader.Int(player, p, "maxResourceCount", 5, 200, b.MaxResourceCount),
            };
        }

        if (reader.Section(obj, path, "companion", false) is { } companion)
        {
            var p = LevelJsonReader.Field(path, "companion");
            reader.Object(companion, p, "the companions' tuning", "baseHealth", "maxBaseHealth", "damageMultiplier");
            t = t with
            {
                CompanionBaseHealth = reader.Float(companion, p, "baseHealth", 1f, 1000f, b.CompanionBaseHealth),
                CompanionMaxBaseHealth = reader.Float(companion, p, "maxBaseHealth", 1f, 1000f, b.CompanionMaxBaseHealth),
                CompanionDamageMultiplier = reader.Float(companion, p, "damageMultiplier", 0f, 100f, b.CompanionDamageMultiplier),
            };
            // Compares the merged values, so a file that sets only one of the two can still fail:
            // baseHealth 50 over a base maximum of 40 is refused. Equal values pass. Without a
            // companion section the base's pair is not checked again.
            if (t.CompanionMaxBaseHealth < t.CompanionBaseHealth)
            {
                throw reader.Error(LevelJsonReader.Field(p, "maxBaseHealth"), "must be at least baseHealth (a companion's health is picked between the two)");
            }
        }

        if (reader.Section(obj, path, "enemy", false) is { } enemy)
        {
            var p = LevelJsonReader.Field(path, "enemy");
            reader.Object(enemy, p, "the enemies' tuning", "baseHealth", "damageMultiplier");
            t = t with
            {
                EnemyBaseHealth = reader.Float(enemy, p, "baseHealth", 1f, 1000f, b.EnemyBaseHealth),
                EnemyDamageMultiplier = reader.Float(enemy, p, "damageMultiplier", 0f, 100f, b.EnemyDamageMultiplier),
            };
        }

        if (reader.Section(obj, path, "squad", false) is { } squad)
        {
            var p = LevelJsonReader.Field(path, "squad");
            reader.Object(squad, p, "the squad's formation", "spawnXOffset", "spawnZOffset");
            // The two ranges have opposite signs: x runs from 0.5 to 5 and z from -5 to -0.5, so
            // neither offset can be zero.
            t = t with
            {
                SquadSpawnXOffset = reader.Float(squad, p, "spawnXOffset", 0.5f, 5f, b.SquadSpawnXOffset),
                SquadSpawnZOffset = reader.Float(squad, p, "spawnZOffset", -5f, -0.5f, b.SquadSpawnZOffset),
            };
        }

        if (reader.Section(obj, path, "camera", false) is { } camera)
        {
            var p = LevelJsonReader.Field(path, "camera");
            reader.Object(camera, p, "the camera", "offset", "smoothFactor", "inputOffsetMultiplier");
            t = t with
            {
                CameraOffset = reader.Vector(camera, p, "offset", 50f, b.CameraOffset),
                CameraSmoothFactor = reader.Float(camera, p, "smoothFactor", 0.1f, 60f, b.CameraSmoothFactor),
                CameraInputOffsetMultiplier = reader.Float(camera, p, "inputOffsetMultiplier", 0f, 10f, b.CameraInputOffsetMultiplier),
            };
            // Runs on the merged offset, after the general bound of 50 given to the vector read. A
            // y of exactly -1 is refused; -10 passes and puts the camera 10 above the player.
            if (t.CameraOffset.Y >= -1f)
            {
                throw reader.Error(LevelJsonReader.Field(p, "offset"), "must put the camera above the player (y below -1: the offset is subtracted from the player's position)");
            }
        }

        if (reader.Section(obj, path, "weaponPrices", false) is { } prices)
        {
            var p = LevelJsonReader.Field(path, "weaponPrices");
            reader.Object(prices, p, "the weapon prices", "crowbar", "gun", "shotgun", "rifle");
            // Zero is the lower bound, so a weapon may be free; the upper bound is the shared
            // LevelLimits.MaxPrice, which also caps baseMaxMoneyCount.
            t = t with
            {
                CrowbarPrice = reader.Int(prices, p, "crowbar", 0, LevelLimits.MaxPrice, b.CrowbarPrice),
                GunPrice = reader.Int(prices, p, "gun", 0, LevelLimits.MaxPrice, b.GunPrice),
                ShotgunPrice = reader.Int(prices, p, "shotgun", 0, LevelLimits.MaxPrice, b.ShotgunPrice),
                RiflePrice = reader.Int(prices, p, "rifle", 0, LevelLimits.MaxPrice, b.RiflePrice),
            };
        }

        return t;
    }
}
