using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// The world's trigger physics, stepped once per fixed step: apply what changed since the last step,
/// move the bodies, bring the broadphase up to date (only what changed), find the touching pairs that
/// involve a trigger, and tell both sides what changed since the step before (exits, then enters, then
/// stays). Queries read the state of the last step, brought up to date first when colliders were added,
/// removed, switched or reshaped since. The parts live side by side: registration and the broadphase
/// (PhysicsWorld.Broadphase), bodies and sweeps (PhysicsWorld.Bodies), trigger pairs and their delivery
/// (PhysicsWorld.Triggers), the queries (PhysicsWorld.Queries) and giving buffers back
/// (PhysicsWorld.Trim).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly uint[] _layerCollisions = new uint[32];
    private readonly TransformMarks _marks;
    private bool _dirty = true;
    private bool _membershipChanged;
    private bool _stepping;
    private float _cellSize = 4f;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float? _groundHeight = 0f;
    private float _groundFriction = 0.6f;
    private float _groundBounciness = 0.2f;

    internal PhysicsWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _marks = world.TransformMarks;
        Array.Fill(_layerCollisions, uint.MaxValue);
        _grid.SetCellSize(_cellSize);
    }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = IsFinite(value) ? value : _gravity;
    }

    /// <summary>Height of the ground plane that bodies with gravity land on; null for none (they fall for ever).</summary>
    public float? GroundHeight
    {
        get => _groundHeight;
        set => _groundHeight = value is float h && !float.IsFinite(h) ? _groundHeight : value;
    }

    /// <summary>Sliding friction on the ground plane (deceleration = friction × gravity).</summary>
    public float GroundFriction
    {
        get => _groundFriction;
        set => _groundFriction = float.IsFinite(value) ? Math.Max(0f, value) : _groundFriction;
    }

    /// <summary>Share of the falling speed a body keeps as it bounces off the ground plane (0..1).</summary>
    public float GroundBounciness
    {
        get => _groundBounciness;
        set => _groundBounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _groundBounciness;
    }

    /// <summary>Edge of one broadphase cell in metres; a few times the size of a typical collider works best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1000f) : 4f;
            _grid.SetCellSize(_cellSize);
            UnfileAll();
        }
    }

    /// <summary>Colliders that took part in the last step (enabled and active).</summary>
    public int ColliderCount => _filedCount;

    /// <summary>Touching pairs with a trigger after the last step.</summary>
    public int ContactCount => _previousCount;

    public int StepCount { get; private set; }

    /// <summary>Grows whenever a body comes or goes, so colliders know to look for theirs again.</summary>
    internal int BodyGeneration { get; private set; }

    /// <summary>Whether colliders on these two layers report trigger contacts (queries use masks instead). All pairs do by default.</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollisions[layerA] & (1u << layerB)) != 0;
    }

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
        else
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
    }

    internal void Step(float fixedDelta)
    {
        if (_stepping)
        {
            return;
        }

        _stepping = true;
        var merged = false;
        try
        {
            var dt = float.IsFinite(fixedDelta) && fixedDelta > 0f ? fixedDelta : 0f;
            Compact();
            MoveBodies(dt);
            Sync(true);
            _anySwept = false;
            FindPairs();
            SortCurrent();
            Merge();
            if (_anySwept)
            {
                SortEntersByTime();
            }

            merged = true;
            Deliver();
        }
        finally
        {
            if (merged)
            {
                FinishStep();
            }

            StepCount++;
            _stepping = false;
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
