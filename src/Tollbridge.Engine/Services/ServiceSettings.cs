/*
 * Holds the switches, delays, ads key and sound values that the services read, built up in layers.
 * Load starts from the property defaults, applies the settings file and then the environment. Each
 * reader receives the current value as its fallback, so a missing or bad entry leaves the previous
 * layer's value standing. SaveSoundSettings goes the other way and merges just the two sound
 * values back into the file. Problems gathers complaints from the loading steps, while saving
 * reports through its own out parameter.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Engine.Services;

/// <summary>
/// How the outside services are set up. Keys never live in code: they come from the environment or from
/// <c>settings.json</c> in the data folder, the environment winning. A bad value is reported in
/// <see cref="Problems"/> and its default kept.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";
    public const string AdsAppKeyVariable = "TOLLBRIDGE_ADS_APP_KEY";
    public const string AdsEnabledVariable = "TOLLBRIDGE_ADS_ENABLED";
    public const string AdReadyDelayVariable = "TOLLBRIDGE_AD_READY_DELAY";
    public const string AdShowSecondsVariable = "TOLLBRIDGE_AD_SHOW_SECONDS";
    public const string AnalyticsEnabledVariable = "TOLLBRIDGE_ANALYTICS_ENABLED";

    /// <summary>
    /// Shared by ApplyJson and SaveSoundSettings, so what is saved is found again on the next load.
    /// </summary>
    private const string SoundVolumeKey = "soundVolume";
    private const string SoundMutedKey = "soundMuted";

    /// <summary>
    /// Only grows: applying another document or environment adds to the earlier messages.
    /// </summary>
    private readonly List<string> _problems = new();

    /// <summary>The interstitial service's application key; empty when none is configured.</summary>
    public string AdsAppKey { get; set; } = string.Empty;

    public bool AdsEnabled { get; set; } = true;

    /// <summary>Real-time seconds from a load request to an ad being ready.</summary>
    public float AdReadyDelaySeconds { get; set; } = 2f;

    /// <summary>Real-time seconds an ad shows before it closes by itself.</summary>
    public float AdShowSeconds { get; set; } = 5f;

    /// <summary>Real-time seconds from initialising the ads service to it reporting so.</summary>
    public float AdInitializeDelaySeconds { get; set; } = 0.25f;

    public bool AnalyticsEnabled { get; set; } = true;

    /// <summary>Loudness of the sound effects, 0 (silent) to 1.</summary>
    public float SoundVolume { get; set; } = DefaultSoundVolume;

    /// <summary>The player pressed the mute key; kept across runs.</summary>
    public bool SoundMuted { get; set; }

    public const float DefaultSoundVolume = 0.8f;

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reads <c>settings.json</c> from <paramref name="folder"/> (when present), then the environment.</summary>
    public static ServiceSettings Load(DataFolder? folder, Func<string, string?>? getEnvironment = null)
    {
        var settings = new ServiceSettings();
        if (folder is not null)
        {
            var store = new SaveStore(folder);
            // A missing file is normal and leaves the defaults without a complaint; only a file
            // that exists but cannot be read is reported.
            if (store.Exists(FileName))
            {
                if (store.TryReadText(FileName, out var text))
                {
                    settings.ApplyJson(text);
                }
                else
                {
                    settings._problems.Add($"{FileName}: could not be read");
                }
            }
        }

        // Must stay after the file, since whichever layer is applied last wins. A caller can pass
        // its own lookup in place of the process environment.
        settings.ApplyEnvironment(getEnvironment ?? Environment.GetEnvironmentVariable);
        return settings;
    }

    /// <summary>Takes the values present in a settings document; unknown keys are left for other readers.</summary>
    public void ApplyJson(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? string.Empty, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            _problems.Add($"{FileName}: not valid JSON ({ex.Message})");
            return;
        }

        // The document's memory is released at the end of this block, so every value is taken out
        // as a string, bool or float before then.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                _problems.Add($"{FileName}: the root must be an object");
                return;
            }

            // Names match case-sensitively. Entries come in document order, so for a repeated key
            // the last valid value wins.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "adsAppKey":
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            AdsAppKey = p.Value.GetString() ?? string.Empty;
                        }
                        else
                        {
                            _problems.Add($"{FileName}: $.adsAppKey must be a string");
                        }

                        break;
                    case "adsEnabled":
                        // The current value is the fallback: a bad entry adds a problem and
                        // changes nothing.
                        AdsEnabled = ReadBool(p, AdsEnabled);
                        break;
                    case "analyticsEnabled":
                        AnalyticsEnabled = ReadBool(p, AnalyticsEnabled);
                        break;
                    case "adReadyDelaySeconds":
                        AdReadyDelaySeconds = ReadSeconds(p, AdReadyDelaySeconds);
                        break;
                    case "adShowSeconds":
                        AdShowSeconds = ReadSeconds(p, AdShowSeconds);
                        break;
                    case "adInitializeDelaySeconds":
                        AdInitializeDelaySeconds = ReadSeconds(p, AdInitializeDelaySeconds);
                        break;
                    case SoundVolumeKey:
                        SoundVolume = ReadVolume(p, SoundVolume);
                        break;
                    case SoundMutedKey:
                        SoundMuted = ReadBool(p, SoundMuted);
                        break;
                }
            }
        }
    }

    public void ApplyEnvironment(Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        var key = getEnvironment(AdsAppKeyVariable);
        // A blank variable counts as not set, so it cannot clear a key that came from the file.
        if (!string.IsNullOrWhiteSpace(key))
        {
            AdsAppKey = key.Trim();
        }

        AdsEnabled = EnvBool(getEnvironment, AdsEnabledVariable, AdsEnabled);
        AnalyticsEnabled = EnvBool(getEnvironment, AnalyticsEnabledVariable, AnalyticsEnabled);
        // If the file gave 8 and the variable holds "abc", the value stays 8 and a problem is
        // added.
        AdReadyDelaySeconds = EnvSeconds(getEnvironment, AdReadyDelayVariable, AdReadyDelaySeconds);
        AdShowSeconds = EnvSeconds(getEnvironment, AdShowSecondsVariable, AdShowSeconds);
    }

    /// <summary>
    /// Writes the sound volume and mute flag into <c>settings.json</c>, keeping every other key. A file
    /// that is not a JSON object is left alone (the player's other settings are in it): false, with why.
    /// </summary>
    public bool SaveSoundSettings(DataFolder folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var store = new SaveStore(folder);
        JsonObject root;
        if (store.Exists(FileName))
        {
            if (!store.TryReadText(FileName, out var text))
            {
                problem = $"{FileName}: could not be read, so the sound settings were not saved";
                return false;
            }

            try
            {
                // A blank file is treated as an empty object. Comments are skipped while parsing,
                // so they are not in the file once it is written back.
                var node = string.IsNullOrWhiteSpace(text) ? new JsonObject() : JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                // Also catches a document that is just null, for which Parse returns a null node.
                if (node is not JsonObject obj)
                {
                    problem = $"{FileName}: the root is not an object, so the sound settings were not saved";
                    return false;
                }

                root = obj;
            }
            catch (JsonException ex)
            {
                problem = $"{FileName}: not valid JSON ({ex.Message}), so the sound settings were not saved";
                return false;
            }
        }
        else
        {
            root = new JsonObject();
        }

        // The property accepts any float, so the value is brought into the range ReadVolume
        // accepts and rounded to two decimals: 0.4567 becomes 46 / 100 = 0.46, and 1.3 becomes 1.
        // Assigning by key replaces an existing entry or adds a new one.
        root[SoundVolumeKey] = MathF.Round(Math.Clamp(SoundVolume, 0f, 1f) * 100f) / 100f;
        root[SoundMutedKey] = SoundMuted;
        return store.TryWriteText(FileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", out problem);
    }

    private float ReadVolume(JsonProperty p, float fallback)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. An
        // out-of-range value is refused, not clamped: 1.5 keeps the fallback.
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && v >= 0 && v <= 1)
        {
            return (float)v;
        }

        _problems.Add($"{FileName}: $.{p.Name} must be a number from 0 to 1");
        return fallback;
    }

    private bool ReadBool(JsonProperty p, bool fallback)
    {
        // Stricter than EnvBool: the string "true" or the number 1 is refused here.
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return p.Value.GetBoolean();
        }

        _problems.Add($"{FileName}: $.{p.Name} must be true or false");
        return fallback;
    }

    private float ReadSeconds(JsonProperty p, float fallback)
    {
        // Both ends are allowed; 0 means no delay.
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && v >= 0 && v <= 3600)
        {
            return (float)v;
        }

        _problems.Add($"{FileName}: $.{p.Name} must be a number of seconds from 0 to 3600");
        return fallback;
    }

    private bool EnvBool(Func<string, string?> env, string name, bool fallback)
    {
        var text = env(name);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        // Trimming and culture-independent upper-casing let " Yes " match "YES" under any system
        // language.
        switch (text.Trim().ToUpperInvariant())
        {
            case "1":
            case "TRUE":
            case "YES":
            case "ON":
                return true;
            case "0":
            case "FALSE":
            case "NO":
            case "OFF":
                return false;
            default:
                _problems.Add($"{name}: '{text}' is not a yes/no value");
                return fallback;
        }
    }

    private float EnvSeconds(Func<string, string?> env, string name, float fallback)
    {
        var text = env(name);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        // The invariant culture makes "2.5" parse the same on every machine, while "2,5" is
        // refused. This number style accepts surrounding spaces, so no Trim is needed. "NaN"
        // parses but fails both comparisons and ends up as a problem.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f && v <= 3600f)
        {
            return v;
        }

        _problems.Add($"{name}: '{text}' is not a number of seconds from 0 to 3600");
        return fallback;
    }
}
