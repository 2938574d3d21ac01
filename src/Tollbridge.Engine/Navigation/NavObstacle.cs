using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// Something agents must walk around while it is enabled and its object active: a gate, a barricade, a
/// character standing its ground in a fight. Its footprint, grown by the world's agent radius, is
/// stamped into the walk grid; agents caught inside when it appears are pushed out. It follows its
/// object when that moves (by more than <see cref="MoveThreshold"/>).
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private NavShape _shape = NavShape.Circle;
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _moveThreshold = 0.1f;

    internal int Slot { get; set; } = -1;

    /// <summary>Set while the footprint is in the grid; what was stamped, so exactly that is taken out again.</summary>
    internal bool Stamped { get; set; }

    internal NavFootprint StampedFootprint { get; set; }

    internal float StampedGrow { get; set; }

    internal int SeenVersion { get; set; } = int.MinValue;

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

    /// <summary>Radius of the circle before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NavValues.NonNegative(value);
            Changed();
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = NavValues.OrZero(value);
            Changed();
        }
    }

    /// <summary>How far the object may move before the footprint is stamped again where it now stands.</summary>
    public float MoveThreshold
    {
        get => _moveThreshold;
        set => _moveThreshold = NavValues.NonNegative(value);
    }

    /// <summary>Blocks agents now: enabled and on an active object.</summary>
    public bool IsBlocking => IsActiveAndEnabled;

    internal NavFootprint ComputeFootprint() => NavFootprint.FromTransform(Transform, _shape, _center, _size, _radius);

    /// <summary>Obstacles are made with their pools, long before they block: the navigation makes room for them then.</summary>
    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Navigation.ObstacleMade();
    }

    internal override void HandleDestroyed()
    {
        base.HandleDestroyed();
        World.Navigation.ObstacleGone();
    }

    protected internal override void OnEnable() => World.Navigation.AddObstacle(this);

    protected internal override void OnDisable() => World.Navigation.RemoveObstacle(this);

    private void Changed()
    {
        if (Slot >= 0)
        {
            World.Navigation.RestampObstacle(this);
        }
    }
}
