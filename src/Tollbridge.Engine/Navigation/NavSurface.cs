using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// Marks a piece of ground agents may walk on: a box or a disc on the object's ground plane, of one area
/// (island or bridge). The walk grid is built from every surface in the scenes, inactive ones included,
/// so that switching a surface's object on or off afterwards only opens or closes its cells: that is how
/// a bought bridge becomes walkable without rebuilding anything. The shape marks where an agent's centre
/// may stand, so a surface is usually a little smaller than the ground it lies on.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private NavArea _area = NavArea.Island;
    private NavShape _shape = NavShape.Box;
    private Vector3 _size = new(1f, 0f, 1f);
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The index the current grid knows this surface by, or -1 when the grid was built without it.</summary>
    internal int BakeIndex { get; set; } = -1;

    internal NavWorld? Host { get; set; }

    public NavArea Area
    {
        get => _area;
        set
        {
            if (_area != value)
            {
                _area = value;
                Changed();
            }
        }
    }

    public NavShape Shape
    {
        get => _shape;
        set
        {
            if (_shape != value)
            {
                _shape = value;
                Changed();
            }
        }
    }

    /// <summary>Full size of the box before scaling; X and Z are used.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(NavValues.OrZero(value));
            Changed();
        }
    }

    /// <summary>Radius of the disc before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NavValues.NonNegative(value);
            Changed();
        }
    }

    /// <summary>Offset of the shape in the object's local space; its height is the ground's height.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = NavValues.OrZero(value);
            Changed();
        }
    }

    /// <summary>Agents may walk here now: the surface is enabled and its object active.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>Rebuilds the walk grid from every walkable object in the scenes, now.</summary>
    public void Rebuild() => World.Navigation.Rebuild();

    internal NavSurfaceBake ToBake()
    {
        var footprint = NavFootprint.FromTransform(Transform, _shape, _center, _size, _radius);
        var height = Transform.TransformPoint(_center).Y;
        return new NavSurfaceBake(footprint, _area, NavValues.OrZero(height), IsOpen);
    }

    protected internal override void OnEnable() => World.Navigation.SurfaceSwitched(this, true);

    protected internal override void OnDisable() => World.Navigation.SurfaceSwitched(this, false);

    internal override void HandleDestroyed()
    {
        base.HandleDestroyed();
        Host?.SurfaceChanged(this);
    }

    private void Changed() => Host?.SurfaceChanged(this);
}
