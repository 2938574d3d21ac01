/*
 * Swaps one renderer between two materials from the companion data: enabling sets the neutral one
 * and subscribes to the companion's hire event, whose handler sets the hired one, and disabling
 * unsubscribes.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>The neutral look while a companion waits to be hired, the hired look from its hire on.</summary>
public sealed class DefaultCompanionMaterialController : AbstractCompanionMaterialController
{
    private Companion? _companion;
    private Renderer? _renderer;
    private CompanionData? _companionData;
    /// <summary>
    /// The companion whose event holds the handler, null while there is none; OnDisable
    /// unsubscribes through it without checking that the companion is still alive.
    /// </summary>
    private Companion? _subscribed;
    private Action<Companion>? _onHired;

    public Companion? Companion
    {
        get => _companion;
        init => _companion = value;
    }

    public Renderer? Renderer
    {
        get => _renderer;
        init => _renderer = value;
    }

    public CompanionData? CompanionData
    {
        get => _companionData;
        init => _companionData = value;
    }

    /// <summary>
    /// The argument is not read, it only fits the event; without a live renderer or a hired
    /// material the current look stays.
    /// </summary>
    public override void ChangeMaterial(Companion c)
    {
        if (_renderer.IsAlive() && _companionData?.HiredMaterial is { } hired)
        {
            _renderer!.Material = hired;
        }
    }

    protected override void Awake()
    {
        if (!_companion.IsAlive())
        {
            _companion = GetComponentInParent<Companion>();
        }
    }

    /// <summary>A companion out of its pool always starts in the neutral look.</summary>
    protected override void OnEnable()
    {
        if (_companion.IsAlive() && _subscribed is null)
        {
            // The delegate is made at the first subscription and kept, so later enables allocate
            // no new one.
            _companion!.CompanionHired += _onHired ??= ChangeMaterial;
            _subscribed = _companion;
        }

        if (_renderer.IsAlive() && _companionData?.NeutralMaterial is { } neutral)
        {
            _renderer!.Material = neutral;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.CompanionHired -= _onHired;
            _subscribed = null;
        }
    }
}
