using System;
using System.Collections.Generic;
using System.Reflection;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Tests.Reliability;

/// <summary>
/// Counts who listens to what outlives a scene: every channel event and plain event of the run's data
/// assets, and every class-wide (static) event of the game's assemblies, found by reflection so a new
/// event is counted without anyone remembering to add it here.
/// </summary>
public static class ListenerCensus
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>"Owner.Event" to its listener count, for <paramref name="assets"/> and every static event of <paramref name="assemblies"/>.</summary>
    public static SortedDictionary<string, int> Take(IEnumerable<(string Name, object Asset)> assets, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, asset) in assets)
        {
            CountAsset(name, asset, counts);
        }

        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var field in type.GetFields(Static))
                {
                    if (typeof(Delegate).IsAssignableFrom(field.FieldType) && EventOf(type, field.Name, Static) is { } eventName)
                    {
                        counts[type.Name + "." + eventName] = Count(field.GetValue(null) as Delegate);
                    }
                    else if (IsListenerList(field.FieldType) && ListEventOf(type, field.Name, Static) is { } listEvent)
                    {
                        counts[type.Name + "." + listEvent] = (int)field.FieldType.GetProperty(nameof(ListenerList<int>.Count))!.GetValue(field.GetValue(null))!;
                    }
                }
            }
        }

        return counts;
    }

    /// <summary>Every public property of <paramref name="owner"/> that holds a data asset, by property name.</summary>
    public static IEnumerable<(string Name, object Asset)> AssetsOf(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var property in owner.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.GetValue(owner) is { } value && value is DataAsset)
            {
                yield return (property.Name, value);
            }
        }
    }

    /// <summary>The lines that differ between two censuses, as "name: before -> after".</summary>
    public static List<string> Differences(SortedDictionary<string, int> before, SortedDictionary<string, int> after)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var lines = new List<string>();
        foreach (var (name, count) in after)
        {
            var was = before.GetValueOrDefault(name);
            if (was != count)
            {
                lines.Add($"{name}: {was} -> {count}");
            }
        }

        return lines;
    }

    private static void CountAsset(string name, object asset, SortedDictionary<string, int> counts)
    {
        // Channel events (PersistentEvent and its typed form) are read through their listener count.
        foreach (var property in asset.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.PropertyType.GetProperty("ListenerCount") is { } listenerCount)
            {
                var channelEvent = property.GetValue(asset);
                counts[name + "." + property.Name] = channelEvent is null ? 0 : (int)listenerCount.GetValue(channelEvent)!;
            }
        }

        // Plain events keep their listeners in a field on the class that declares them.
        for (var type = asset.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) && EventOf(type, field.Name, Instance) is { } eventName)
                {
                    counts[name + "." + eventName] = Count(field.GetValue(asset) as Delegate);
                }
            }
        }
    }

    private static bool IsListenerList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ListenerList<>);

    /// <summary>The event a listener list holds the listeners of: "PlayerDetectedListeners" behind "PlayerDetected".</summary>
    private static string? ListEventOf(Type type, string fieldName, BindingFlags flags)
    {
        const string suffix = "Listeners";
        var eventName = fieldName.EndsWith(suffix, StringComparison.Ordinal) ? fieldName[..^suffix.Length] : fieldName;
        return type.GetEvent(eventName, flags) is not null ? eventName : null;
    }

    /// <summary>
    /// The event a delegate field holds the listeners of: the compiler's field of the same name, or the
    /// "_playerDetected" field behind an event with its own add and remove.
    /// </summary>
    private static string? EventOf(Type type, string fieldName, BindingFlags flags)
    {
        if (type.GetEvent(fieldName, flags) is not null)
        {
            return fieldName;
        }

        if (fieldName.Length > 1 && fieldName[0] == '_')
        {
            var eventName = char.ToUpperInvariant(fieldName[1]) + fieldName[2..];
            return type.GetEvent(eventName, flags) is not null ? eventName : null;
        }

        return null;
    }

    private static int Count(Delegate? listeners) => listeners?.GetInvocationList().Length ?? 0;
}
