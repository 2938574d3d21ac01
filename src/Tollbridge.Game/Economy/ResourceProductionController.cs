using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A grid of places in front of a producer where the resources it makes are put down, first free place
/// first. A resource frees its place the moment it starts to move.
/// </summary>
public class ResourceProductionController<T> : Behaviour where T : AbstractFactory
{
    public const float DefaultSpacing = 1f;

    protected AbstractFactory? _resourceFactory;
    protected Transform? _firstOrigin;
    protected int _resourceInRowCount;
    protected int _maxRowCount;
    protected float _resourceDistance = DefaultSpacing;
    protected float _rowDistance = DefaultSpacing;
    protected bool _isInit;

    // Places in the order they were added. A list rather than a map keyed by position: two places at the
    // same spot (a spacing of 0) are still two places.
    protected List<ResourcePlace>? _resourcePlaces;

    // Each resource gets the freeing listener once: pooled resources come back again and again.
    private readonly HashSet<AbstractResource> _listenedTo = new();
    private readonly Action<AbstractResource> _removeFromPlaces;

    public ResourceProductionController() => _removeFromPlaces = RemoveFromPlaces;

    /// <summary>Where the resources come from; unset, the first factory of the kind in the scene.</summary>
    public AbstractFactory? ResourceFactory
    {
        get => _resourceFactory;
        init => _resourceFactory = value;
    }

    /// <summary>The grid's first place and its orientation: rows run along its right, one behind another.</summary>
    public Transform? FirstOrigin
    {
        get => _firstOrigin;
        init => _firstOrigin = value;
    }

    public int ResourceInRowCount
    {
        get => _resourceInRowCount;
        init => _resourceInRowCount = Math.Max(0, value);
    }

    public int MaxRowCount
    {
        get => _maxRowCount;
        init => _maxRowCount = Math.Max(0, value);
    }

    public float ResourceDistance
    {
        get => _resourceDistance;
        init => _resourceDistance = value;
    }

    public float RowDistance
    {
        get => _rowDistance;
        init => _rowDistance = value;
    }

    public IReadOnlyList<ResourcePlace> ResourcePlaces => _resourcePlaces ?? (IReadOnlyList<ResourcePlace>)Array.Empty<ResourcePlace>();

    public bool IsInit => _isInit;

    /// <summary>Builds the grid once, where the origin stands now; without a factory it tries again next time.</summary>
    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (!_resourceFactory.IsAlive())
        {
            _resourceFactory = World.FindObjectOfType<T>();
            if (_resourceFactory is null)
            {
                return;
            }
        }

        var origin = _firstOrigin.IsAlive() ? _firstOrigin! : Transform;
        var o = origin.Position;
        var right = origin.Right;
        var forward = origin.Forward;
        _resourcePlaces = new List<ResourcePlace>(_resourceInRowCount * _maxRowCount);
        for (var i = 0; i < _maxRowCount; i++)
        {
            for (var j = 0; j < _resourceInRowCount; j++)
            {
                _resourcePlaces.Add(new ResourcePlace(o + (right * (j * _resourceDistance)) - (forward * (i * _rowDistance))));
            }
        }

        // The packs the factory made ahead get their listeners now: the first time each came out, the
        // subscription would be allocated in the middle of play.
        if (_resourceFactory!.Made is { } made)
        {
            for (var i = 0; i < made.Count; i++)
            {
                if (made[i].IsAlive())
                {
                    ListenTo(made[i]);
                }
            }
        }

        _isInit = true;
    }

    /// <summary>Puts one resource on the first free place; <paramref name="resource"/> is null when nothing was placed.</summary>
    public virtual void SpawnResource(out AbstractResource? resource)
    {
        if (!_isInit)
        {
            Init();
        }

        resource = null;
        if (!_resourceFactory.IsAlive() || _resourcePlaces is null)
        {
            return;
        }

        var free = FirstFreePlace();
        if (free < 0)
        {
            return;
        }

        var made = _resourceFactory!.GetResource();
        if (made is null)
        {
            return;
        }

        var place = _resourcePlaces[free];
        made.Transform.Position = place.Position;
        made.Transform.LocalRotation = Quaternion.Identity;
        made.Owner.SetActive(true);
        place.Resource = made;
        _resourcePlaces[free] = place;
        ListenTo(made);

        resource = made;
    }

    /// <summary>Hears when <paramref name="resource"/> starts to move, once per resource however often it comes back.</summary>
    protected virtual void ListenTo(AbstractResource resource)
    {
        if (_listenedTo.Add(resource))
        {
            resource.StartMove += _removeFromPlaces;
        }
    }

    /// <summary>Frees the place that holds <paramref name="r"/>; nothing happens if none does.</summary>
    public virtual void RemoveFromPlaces(AbstractResource r)
    {
        if (_resourcePlaces is null)
        {
            return;
        }

        for (var i = 0; i < _resourcePlaces.Count; i++)
        {
            var place = _resourcePlaces[i];
            if (ReferenceEquals(place.Resource, r))
            {
                place.Resource = null;
                _resourcePlaces[i] = place;
                return;
            }
        }
    }

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        foreach (var resource in _listenedTo)
        {
            if (resource is not null)
            {
                resource.StartMove -= _removeFromPlaces;
            }
        }

        _listenedTo.Clear();
    }

    private int FirstFreePlace()
    {
        for (var i = 0; i < _resourcePlaces!.Count; i++)
        {
            var r = _resourcePlaces[i].Resource;
            // A resource handed back to its pool some other way than by moving no longer holds the place.
            if (r is null || !r.IsAlive() || !r.Owner.ActiveInHierarchy)
            {
                return i;
            }
        }

        return -1;
    }
}
