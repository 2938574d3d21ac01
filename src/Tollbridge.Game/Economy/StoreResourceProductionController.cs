/*
 * Places packs on a timer and animates their fall. Purchase events switch the timer on and off;
 * Update asks for a pack when the interval has passed, then moves the falling ones. The inherited
 * grid decides which place is free and holds the pack, while two arrays here, indexed like the
 * grid, hold the drop of each place. A pack leaves them when it lands, starts to move or goes
 * inactive. Enabling subscribes to the purchase and disabling unsubscribes, so the two have to
 * stay paired.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A bought store's production: a money pack every <see cref="TimeBetweenSpawn"/> seconds on the first
/// free place of its grid, dropping from above. A full grid waits until a pack is picked up.
/// </summary>
public sealed class StoreResourceProductionController : ResourceProductionController<MoneyFactory>
{
    public const float DefaultTimeBetweenSpawn = 1f;
    public const float DropHeight = 2f;
    public const float DropDuration = 1f;

    private AbstractPurchaseController? _purchaseController;
    private float _timeBetweenSpawn = DefaultTimeBetweenSpawn;
    private bool _isSpawning;
    private float _lastTimeSpawn;

    // The drop of each place's pack, by place index; a pack that starts moving stops falling.
    private AbstractResource?[] _dropping = [];
    /// <summary>
    /// Seconds each drop has run, at the same index as its pack in _dropping.
    /// </summary>
    private float[] _dropElapsed = [];
    private readonly HashSet<AbstractResource> _dropListenedTo = new();
    private readonly Action _startSpawn;
    private readonly Action<bool> _setSpawn;
    private readonly Action<AbstractResource> _stopDrop;
    private bool _listening;

    public StoreResourceProductionController()
    {
        _startSpawn = StartSpawn;
        _setSpawn = SetSpawn;
        _stopDrop = StopDrop;
    }

    public AbstractPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    public float TimeBetweenSpawn
    {
        get => _timeBetweenSpawn;
        init => _timeBetweenSpawn = value;
    }

    public bool IsSpawning => _isSpawning;

    public void StartSpawn()
    {
        _isSpawning = true;
        // Counting from now makes the first pack wait a full interval after the purchase.
        _lastTimeSpawn = Time.TimeNow;
    }

    /// <summary>Production on or off; the timer goes on from where it was.</summary>
    public void SetSpawn(bool value) => _isSpawning = value;

    public override void SpawnResource(out AbstractResource? resource)
    {
        // The base call puts the pack on its final place and attaches the listeners; the rest only
        // lifts it and records the drop.
        base.SpawnResource(out resource);
        if (resource is null || _resourcePlaces is null)
        {
            return;
        }

        // The grid may first be built inside the base call, so the arrays get their size here, on
        // the first pack placed.
        if (_dropping.Length != _resourcePlaces.Count)
        {
            _dropping = new AbstractResource?[_resourcePlaces.Count];
            _dropElapsed = new float[_resourcePlaces.Count];
        }

        var place = IndexOf(resource);
        if (place < 0)
        {
            return;
        }

        _dropping[place] = resource;
        _dropElapsed[place] = 0f;
        resource.Transform.Position = _resourcePlaces[place].Position + new Vector3(0f, DropHeight, 0f);
    }

    /// <summary>A resource's drop stops when it starts to move, heard after its place is freed.</summary>
    protected override void ListenTo(AbstractResource resource)
    {
        base.ListenTo(resource);
        if (_dropListenedTo.Add(resource))
        {
            resource.StartMove += _stopDrop;
        }
    }

    protected override void OnEnable()
    {
        // The flag keeps a second subscription out, which would run each handler twice per event.
        if (!_listening && _purchaseController.IsAlive())
        {
            _purchaseController!.PurchaseCompleted += _startSpawn;
            _purchaseController.PurchaseCompletedStatusChanged += _setSpawn;
            _listening = true;
            // Switched back on after its purchase: production picks up again.
            if (_purchaseController.PurchasePaid)
            {
                StartSpawn();
            }
        }
    }

    protected override void OnDisable()
    {
        _isSpawning = false;
        if (_listening && _purchaseController is not null)
        {
            _purchaseController.PurchaseCompleted -= _startSpawn;
            _purchaseController.PurchaseCompletedStatusChanged -= _setSpawn;
        }

        _listening = false;
    }

    protected override void OnDestroy()
    {
        // The base takes off the listener that frees places; the drop listener is a separate
        // subscription and has to come off here.
        base.OnDestroy();
        foreach (var resource in _dropListenedTo)
        {
            if (resource is not null)
            {
                resource.StartMove -= _stopDrop;
            }
        }

        _dropListenedTo.Clear();
    }

    protected override void Update()
    {
        var now = Time.TimeNow;
        if (_isSpawning && now > _lastTimeSpawn + _timeBetweenSpawn)
        {
            SpawnResource(out var resource);
            // The timer restarts only when a pack was placed. With a full grid each later update
            // tries again, so a freed place is filled without another full wait.
            if (resource is not null)
            {
                _lastTimeSpawn = now;
            }
        }

        AdvanceDrops(Time.DeltaTime);
    }

    private void AdvanceDrops(float dt)
    {
        if (_resourcePlaces is null)
        {
            return;
        }

        for (var i = 0; i < _dropping.Length; i++)
        {
            var pack = _dropping[i];
            if (pack is null)
            {
                continue;
            }

            // A pack that went inactive without moving is forgotten, or its position would still
            // be written while it is out of use.
            if (!pack.IsAlive() || !pack.Owner.ActiveInHierarchy)
            {
                _dropping[i] = null;
                continue;
            }

            _dropElapsed[i] += dt;
            // Capped at 1 so a long frame can't carry the pack past its place. Halfway, at 0.5
            // seconds, OutQuad gives 0.75, which leaves the pack 0.5 above the ground position.
            var t = MathF.Min(_dropElapsed[i] / DropDuration, 1f);
            var end = _resourcePlaces[i].Position;
            var start = end + new Vector3(0f, DropHeight, 0f);
            pack.Transform.Position = Vector3.Lerp(start, end, EaseFunctions.Evaluate(Ease.OutQuad, t));
            if (t >= 1f)
            {
                _dropping[i] = null;
            }
        }
    }

    /// <summary>
    /// Without this, AdvanceDrops would keep pulling a pack that is already moving back onto its
    /// fall line.
    /// </summary>
    private void StopDrop(AbstractResource resource)
    {
        for (var i = 0; i < _dropping.Length; i++)
        {
            if (ReferenceEquals(_dropping[i], resource))
            {
                _dropping[i] = null;
            }
        }
    }

    private int IndexOf(AbstractResource resource)
    {
        for (var i = 0; i < _resourcePlaces!.Count; i++)
        {
            if (ReferenceEquals(_resourcePlaces[i].Resource, resource))
            {
                return i;
            }
        }

        return -1;
    }
}
