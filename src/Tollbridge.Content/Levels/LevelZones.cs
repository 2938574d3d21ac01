using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A level's pay zones while its scene is built: the purchase controllers of the plain kinds (made here,
/// so a linked zone can name its nodes), which zones a place has taken, and the zones every recipe makes
/// for itself, moved off their place to where the file puts them and laid flat facing the camera.
/// </summary>
internal sealed class LevelZones
{
    private readonly Dictionary<string, PayZoneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AbstractPurchaseController> _controllers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<PayZoneDefinition> _order;

    public LevelZones(LevelDefinition level, PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(level);
        _order = level.PayZones;
        foreach (var zone in level.PayZones)
        {
            _definitions[zone.Id] = zone;
        }

        // Nodes before the linked zones that move them.
        foreach (var zone in level.PayZones)
        {
            AbstractPurchaseController? made = zone.Kind switch
            {
                PayZoneKind.Default => new DefaultPurchaseController { FullPrice = zone.Price, PlayerData = playerData },
                PayZoneKind.WithCompanions => new PurchaseWithCompanionsController { FullPrice = zone.Price, PlayerData = playerData, RequiredCompanionCount = zone.RequiredCompanions },
                _ => null,
            };
            if (made is not null)
            {
                _controllers[zone.Id] = made;
            }
        }

        foreach (var zone in level.PayZones)
        {
            if (zone.Kind != PayZoneKind.Linked)
            {
                continue;
            }

            var nodes = new List<AbstractPurchaseController?>(zone.Nodes.Count);
            foreach (var node in zone.Nodes)
            {
                nodes.Add(_controllers.GetValueOrDefault(node));
            }

            _controllers[zone.Id] = new LinkedPurchaseController { FullPrice = zone.Price, PlayerData = playerData, PurchaseControllerNodes = nodes };
        }
    }

    public PayZoneDefinition? Definition(string id) => _definitions.GetValueOrDefault(id);

    /// <summary>The controller made for zone <paramref name="id"/>, for the place it opens; null for the kinds a recipe makes itself.</summary>
    public AbstractPurchaseController? Take(string id) => _controllers.GetValueOrDefault(id);

    /// <summary>The hire point that starts companion spawner <paramref name="spawnerId"/>, if one does.</summary>
    public PayZoneDefinition? HirePointOf(string spawnerId)
    {
        foreach (var zone in _order)
        {
            if (zone.Kind == PayZoneKind.CompanionHire && string.Equals(zone.Spawner, spawnerId, StringComparison.Ordinal))
            {
                return zone;
            }
        }

        return null;
    }

    /// <summary>Takes the pay zone that <paramref name="place"/>'s recipe made off it and puts it into the scene where zone <paramref name="id"/> lies.</summary>
    public void Release(World world, SceneObject place, string id)
    {
        var controller = place.GetComponentInChildren<AbstractPurchaseController>(includeInactive: true);
        if (controller is not null && !ReferenceEquals(controller.Owner, place))
        {
            Release(world, controller.Owner, id, true);
        }
    }

    /// <summary>
    /// Moves the pay zone under <paramref name="place"/> to where zone <paramref name="id"/> lies, leaving it
    /// a child: the goals find a store's purchase among the store's own children.
    /// </summary>
    public void PlaceUnder(SceneObject place, string id)
    {
        ArgumentNullException.ThrowIfNull(place);
        _claimed.Add(id);
        var controller = place.GetComponentInChildren<AbstractPurchaseController>(includeInactive: true);
        if (controller is null || ReferenceEquals(controller.Owner, place) || !_definitions.TryGetValue(id, out var definition))
        {
            return;
        }

        controller.Transform.Position = new Vector3(definition.At.X, 0f, definition.At.Y);
        controller.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Puts <paramref name="zone"/>, a pay zone a recipe made, into the scene where zone <paramref name="id"/> lies.</summary>
    public void Release(World world, SceneObject zone, string id, bool detach)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(zone);
        _claimed.Add(id);
        if (!_definitions.TryGetValue(id, out var definition))
        {
            return;
        }

        if (detach)
        {
            zone.Transform.SetParent(null, false);
        }

        zone.Transform.Position = new Vector3(definition.At.X, 0f, definition.At.Y);
        zone.Transform.Rotation = Quaternion.Identity;
        zone.Transform.LocalScale = Vector3.One;
        world.Spawn(zone);
    }

    /// <summary>Pads for the zones no place took: a linked zone's own pad, a plain zone that opens nothing.</summary>
    public void SpawnLoose(World world, EconomyAssets assets)
    {
        foreach (var zone in _order)
        {
            if (_claimed.Contains(zone.Id) || !_controllers.TryGetValue(zone.Id, out var controller))
            {
                continue;
            }

            var title = zone.Kind switch
            {
                PayZoneKind.Linked => "TOLL",
                PayZoneKind.WithCompanions => "SQUAD",
                _ => "PAY",
            };
            Release(world, PayZonePrefab.Build(controller, title, assets), zone.Id, false);
        }
    }
}
