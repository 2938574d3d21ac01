using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// The world's trigger physics, stepped once per fixed step: apply what changed since the last step,
/// move the bodies, rebuild the grid, find the touching pairs that involve a trigger, and tell both sides
/// what changed since the step before (exits, then enters, then stays). Queries read the state of the
/// last step, brought up to date first when colliders were added, removed, switched or reshaped since.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A collider spanning more cells than this is tested against everything rather than hashed.</summary>
    private const int MaxCellsPerCollider = 32;
    private const int MaxSweepSamples = 256;
    private const float SleepSpeed = 0.05f;
    private const float SleepDelay = 0.3f;
    private const float SettleSpeed = 0.5f;
    private const float RollDamping = 4f;
    private const float MaxQueryLength = 1e6f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly SpatialGrid _grid = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Collider> _found = new();
    private readonly uint[] _layerCollisions = new uint[32];
    private ColliderProxy[] _proxies = new ColliderProxy[64];
    private int _proxyCount;
    private int[] _oversize = new int[16];
    private int _oversizeCount;
    private int[] _stamps = new int[64];
    private int _stamp;
    private TriggerPair[] _previous = new TriggerPair[64];
    private int _previousCount;
    private TriggerPair[] _current = new TriggerPair[64];
    private int _currentCount;
    private int[] _exits = new int[64];
    private int _exitCount;
    private int[] _enters = new int[64];
    private int _enterCount;
    private int[] _stays = new int[64];
    private int _stayCount;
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
            _dirty = true;
        }
    }

    /// <summary>Colliders that took part in the last step (enabled and active).</summary>
    public int ColliderCount => _proxyCount;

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

    /// <summary>
    /// Colliders touching the sphere whose layer is in <paramref name="mask"/>, triggers included unless
    /// told otherwise, in creation order. Fills <paramref name="results"/> from the start and returns how
    /// many it wrote; a full buffer drops the latest-made colliders.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, Collider[] results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, mask, includeTriggers);
        var count = Math.Min(_found.Count, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _found[i];
        }

        _found.Clear();
        return count;
    }

    /// <summary>As the array form, but replaces the contents of <paramref name="results"/> with every collider found.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, mask, includeTriggers);
        results.Clear();
        for (var i = 0; i < _found.Count; i++)
        {
            results.Add(_found[i]);
        }

        _found.Clear();
        return results.Count;
    }

    /// <summary>
    /// The first collider on the segment from <paramref name="from"/> to <paramref name="to"/> whose layer is
    /// in <paramref name="mask"/>, triggers included unless told otherwise. Colliders that contain
    /// <paramref name="from"/> are not hit.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var delta = to - from;
        if (!IsFinite(from) || !IsFinite(delta) || delta.LengthSquared() < 1e-12f)
        {
            return false;
        }

        Refresh();
        var stamp = NextStamp();
        var best = float.MaxValue;
        var bestIndex = -1;
        var bestNormal = Vector3.Zero;
        for (var k = 0; k < _oversizeCount; k++)
        {
            var i = _oversize[k];
            _stamps[i] = stamp;
            TestSegment(i, from, delta, mask.Value, includeTriggers, ref best, ref bestIndex, ref bestNormal);
        }

        // Walk the cells the segment crosses in order, and stop once the best hit lies before the cell's far side.
        var x = _grid.Cell(from.X);
        var z = _grid.Cell(from.Z);
        var endX = _grid.Cell(to.X);
        var endZ = _grid.Cell(to.Z);
        var stepX = Math.Sign(endX - x);
        var stepZ = Math.Sign(endZ - z);
        var tDeltaX = stepX != 0 ? _cellSize / MathF.Abs(delta.X) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? _cellSize / MathF.Abs(delta.Z) : float.MaxValue;
        var tMaxX = stepX != 0 ? ((x + (stepX > 0 ? 1 : 0)) * _cellSize - from.X) / delta.X : float.MaxValue;
        var tMaxZ = stepZ != 0 ? ((z + (stepZ > 0 ? 1 : 0)) * _cellSize - from.Z) / delta.Z : float.MaxValue;
        var remaining = (long)Math.Abs((long)endX - x) + Math.Abs((long)endZ - z);
        while (true)
        {
            _grid.Bucket(x, z, out var start, out var end);
            var entries = _grid.Entries;
            for (var e = start; e < end; e++)
            {
                var i = entries[e];
                if (_stamps[i] == stamp)
                {
                    continue;
                }

                _stamps[i] = stamp;
                TestSegment(i, from, delta, mask.Value, includeTriggers, ref best, ref bestIndex, ref bestNormal);
            }

            if (remaining <= 0 || best <= MathF.Min(tMaxX, tMaxZ))
            {
                break;
            }

            remaining--;
            if (z == endZ || (x != endX && tMaxX < tMaxZ))
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(_proxies[bestIndex].Collider, from + delta * best, bestNormal, best * delta.Length());
        return true;
    }

    /// <summary>A line cast from <paramref name="origin"/> along <paramref name="direction"/> for at most <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f))
        {
            return false;
        }

        var distance = MathF.Min(maxDistance, MaxQueryLength);
        return Linecast(origin, origin + direction * (distance / length), mask, out hit, includeTriggers);
    }

    /// <summary>Brings the queries up to the transforms as they stand now, for code that moved colliders since the last step.</summary>
    public void SyncTransforms()
    {
        _membershipChanged = true;
        Compact();
        Build(false);
    }

    internal void Register(Collider collider)
    {
        collider.Host = this;
        if (!collider.Listed)
        {
            collider.Listed = true;
            _colliders.Add(collider);
        }

        _dirty = true;
    }

    internal void Register(Rigidbody body)
    {
        body.Host = this;
        if (!body.Listed)
        {
            body.Listed = true;
            _bodies.Add(body);
        }

        BodiesChanged();
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Something listed went inactive or away: the lists need compacting before the next use.</summary>
    internal void MembershipChanged()
    {
        _membershipChanged = true;
        _dirty = true;
    }

    internal void BodiesChanged()
    {
        BodyGeneration++;
        MembershipChanged();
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
            Build(true);
            FindPairs();
            SortCurrent();
            Merge();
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

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>Drops colliders and bodies whose objects went inactive or were destroyed; they re-register when they come back.</summary>
    private void Compact()
    {
        if (!_membershipChanged)
        {
            return;
        }

        _membershipChanged = false;
        var kept = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Gone || c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                c.Listed = false;
                continue;
            }

            _colliders[kept++] = c;
        }

        _colliders.RemoveRange(kept, _colliders.Count - kept);

        kept = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsLive)
            {
                b.Listed = false;
                continue;
            }

            _bodies[kept++] = b;
        }

        _bodies.RemoveRange(kept, _bodies.Count - kept);
    }

    private void MoveBodies(float dt)
    {
        var gravity = Gravity;
        var ground = GroundHeight;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.StepDisplacement = Vector3.Zero;
            body.IsGrounded = body.IsGrounded && body.IsSleeping;
            if (body.IsKinematic || body.IsSleeping || dt <= 0f)
            {
                continue;
            }

            var v = body.Velocity;
            var w = body.AngularVelocity;
            if (body.UseGravity)
            {
                v += gravity * dt;
            }

            v += body.Force * (dt / body.Mass);
            if (body.Drag > 0f)
            {
                v /= 1f + body.Drag * dt;
            }

            if (body.AngularDrag > 0f)
            {
                w /= 1f + body.AngularDrag * dt;
            }

            var transform = body.Transform;
            var start = transform.Position;
            var position = start + v * dt;
            var grounded = false;
            if (body.UseGravity && ground is float groundY)
            {
                var bottom = position.Y + BottomOffset(body, start);
                if (bottom <= groundY)
                {
                    position.Y += groundY - bottom;
                    if (v.Y < 0f)
                    {
                        v.Y = -v.Y * _groundBounciness;
                        if (v.Y < SettleSpeed)
                        {
                            v.Y = 0f;
                        }
                    }

                    grounded = v.Y == 0f;
                }
            }

            if (grounded)
            {
                // Sliding friction takes a fixed amount of speed per second until the body stands still.
                var flat = new Vector2(v.X, v.Z);
                var speed = flat.Length();
                var loss = _groundFriction * gravity.Length() * dt;
                flat = speed <= loss ? Vector2.Zero : flat * (1f - loss / speed);
                v.X = flat.X;
                v.Z = flat.Y;
                w *= MathF.Max(0f, 1f - RollDamping * dt);
            }

            if (position != start)
            {
                transform.Position = position;
            }

            var spin = w.Length();
            if (spin > 1e-6f)
            {
                var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * dt);
                transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
            }

            body.SetMotion(v, w);
            body.IsGrounded = grounded;
            body.StepDisplacement = position - start;
            if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed)
            {
                body.RestTime += dt;
                if (body.RestTime >= SleepDelay)
                {
                    body.Sleep();
                }
            }
            else
            {
                body.RestTime = 0f;
            }
        }
    }

    /// <summary>How far below the body's origin its lowest collider reaches (the body's own object only).</summary>
    private static float BottomOffset(Rigidbody body, Vector3 origin)
    {
        var components = body.Owner.Components;
        var lowest = float.MaxValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Enabled: true, IsDestroyed: false } c)
            {
                var shape = c.WorldShape;
                lowest = MathF.Min(lowest, shape.Center.Y - shape.Extent.Y);
            }
        }

        return lowest == float.MaxValue ? 0f : lowest - origin.Y;
    }

    private void Refresh()
    {
        if (_dirty)
        {
            Compact();
            Build(false);
        }
    }

    private void Build(bool sweeps)
    {
        var previousCount = _proxyCount;
        Grow(ref _proxies, _colliders.Count);
        Grow(ref _stamps, _colliders.Count);
        _proxyCount = 0;
        _oversizeCount = 0;
        var cellEntries = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive)
            {
                continue;
            }

            ref var p = ref _proxies[_proxyCount];
            p.Shape = c.WorldShape;
            var body = c.AttachedRigidbody;
            var extent = p.Shape.Extent;
            var min = p.Shape.Center - extent;
            var max = p.Shape.Center + extent;
            p.Sweep = Vector3.Zero;
            if (sweeps && body is not null && !body.IsKinematic)
            {
                // Only a body that moves more than its own thickness in a step can jump over something thin.
                var moved = body.StepDisplacement;
                var half = p.Shape.Thickness * 0.5f;
                if (moved.LengthSquared() > half * half)
                {
                    p.Sweep = moved;
                    min = Vector3.Min(min, min - moved);
                    max = Vector3.Max(max, max - moved);
                }
            }

            var owner = c.Owner;
            p.Collider = c;
            p.Owner = owner;
            p.Body = body;
            p.Min = min;
            p.Max = max;
            p.Id = c.InstanceId;
            p.Layer = owner.Layer;
            p.IsTrigger = c.IsTrigger;
            p.CellX0 = _grid.Cell(min.X);
            p.CellZ0 = _grid.Cell(min.Z);
            p.CellX1 = _grid.Cell(max.X);
            p.CellZ1 = _grid.Cell(max.Z);
            var cells = ((long)p.CellX1 - p.CellX0 + 1) * ((long)p.CellZ1 - p.CellZ0 + 1);
            p.Oversize = cells > MaxCellsPerCollider;
            if (p.Oversize)
            {
                Grow(ref _oversize, _oversizeCount + 1);
                _oversize[_oversizeCount++] = _proxyCount;
            }
            else
            {
                cellEntries += (int)cells;
            }

            _proxyCount++;
        }

        if (previousCount > _proxyCount)
        {
            Array.Clear(_proxies, _proxyCount, previousCount - _proxyCount);
        }

        _grid.Build(_proxies, _proxyCount, cellEntries);
        _dirty = false;
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 0;
        }

        return ++_stamp;
    }

    private void FindPairs()
    {
        _currentCount = 0;
        var entries = _grid.Entries;
        for (var i = 0; i < _proxyCount; i++)
        {
            if (!_proxies[i].IsTrigger)
            {
                continue;
            }

            for (var k = 0; k < _oversizeCount; k++)
            {
                Consider(i, _oversize[k]);
            }

            ref var a = ref _proxies[i];
            if (a.Oversize)
            {
                for (var j = 0; j < _proxyCount; j++)
                {
                    if (!_proxies[j].Oversize)
                    {
                        Consider(i, j);
                    }
                }

                continue;
            }

            var stamp = NextStamp();
            for (var x = a.CellX0; x <= a.CellX1; x++)
            {
                for (var z = a.CellZ0; z <= a.CellZ1; z++)
                {
                    _grid.Bucket(x, z, out var start, out var end);
                    for (var e = start; e < end; e++)
                    {
                        var j = entries[e];
                        if (_stamps[j] == stamp)
                        {
                            continue;
                        }

                        _stamps[j] = stamp;
                        Consider(i, j);
                    }
                }
            }
        }
    }

    /// <summary>Trigger <paramref name="i"/> against <paramref name="j"/>; two triggers are paired from the lower index only.</summary>
    private void Consider(int i, int j)
    {
        if (i == j)
        {
            return;
        }

        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (b.IsTrigger && j < i)
        {
            return;
        }

        if ((_layerCollisions[a.Layer] & (1u << b.Layer)) == 0
            || a.Owner == b.Owner
            || (a.Body is not null && a.Body == b.Body))
        {
            return;
        }

        if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
        {
            return;
        }

        var touching = a.Sweep == Vector3.Zero && b.Sweep == Vector3.Zero
            ? Geometry.Overlaps(a.Shape, b.Shape)
            : SweptOverlap(a, b);
        if (!touching)
        {
            return;
        }

        Grow(ref _current, _currentCount + 1);
        var bFirst = b.IsTrigger && b.Id < a.Id;
        ref var pair = ref _current[_currentCount++];
        pair.Low = Math.Min(a.Id, b.Id);
        pair.High = Math.Max(a.Id, b.Id);
        pair.First = bFirst ? b.Collider : a.Collider;
        pair.Second = bFirst ? a.Collider : b.Collider;
        pair.FirstBody = bFirst ? b.Body : a.Body;
        pair.SecondBody = bFirst ? a.Body : b.Body;
        pair.Dropped = false;
    }

    /// <summary>
    /// Samples the step's relative motion at a spacing below the two shapes' combined thickness, so the
    /// moving one cannot step over the other however fast it goes (up to the sample cap).
    /// </summary>
    private static bool SweptOverlap(in ColliderProxy a, in ColliderProxy b)
    {
        if (Geometry.Overlaps(a.Shape, b.Shape))
        {
            return true;
        }

        var relative = a.Sweep - b.Sweep;
        var length = relative.Length();
        if (length <= 0f)
        {
            return false;
        }

        var spacing = MathF.Max(a.Shape.Thickness + b.Shape.Thickness, 1e-3f);
        var samples = (int)Math.Clamp(MathF.Ceiling(length / spacing), 1f, MaxSweepSamples);
        for (var k = 0; k < samples; k++)
        {
            var back = 1f - (float)k / samples;
            if (Geometry.Overlaps(a.Shape.Translated(-relative * back), b.Shape))
            {
                return true;
            }
        }

        return false;
    }

    private void SortCurrent()
    {
        if (_currentCount < 2)
        {
            return;
        }

        Array.Sort(_current, 0, _currentCount);
        var kept = 1;
        for (var i = 1; i < _currentCount; i++)
        {
            if (!_current[i].SameKey(_current[kept - 1]))
            {
                _current[kept++] = _current[i];
            }
        }

        _currentCount = kept;
    }

    private void Merge()
    {
        _exitCount = 0;
        _enterCount = 0;
        _stayCount = 0;
        Grow(ref _exits, _previousCount);
        Grow(ref _enters, _currentCount);
        Grow(ref _stays, _currentCount);
        var i = 0;
        var j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            var order = i >= _previousCount ? 1 : j >= _currentCount ? -1 : _previous[i].CompareTo(_current[j]);
            if (order < 0)
            {
                _exits[_exitCount++] = i++;
            }
            else if (order > 0)
            {
                _enters[_enterCount++] = j++;
            }
            else
            {
                _stays[_stayCount++] = j++;
                i++;
            }
        }
    }

    private void Deliver()
    {
        for (var k = 0; k < _exitCount; k++)
        {
            var pair = _previous[_exits[k]];
            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Exit);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Exit);
        }

        // A collider switched off by an earlier callback of this step hears nothing more; an enter it
        // missed never began, so no exit follows it either.
        for (var k = 0; k < _enterCount; k++)
        {
            ref var pair = ref _current[_enters[k]];
            if (!pair.First.IsLive || !pair.Second.IsLive)
            {
                pair.Dropped = true;
                continue;
            }

            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Enter);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Enter);
        }

        for (var k = 0; k < _stayCount; k++)
        {
            var pair = _current[_stays[k]];
            if (!pair.First.IsLive || !pair.Second.IsLive)
            {
                continue;
            }

            Notify(pair.First, pair.FirstBody, pair.Second, TriggerEventKind.Stay);
            Notify(pair.Second, pair.SecondBody, pair.First, TriggerEventKind.Stay);
        }
    }

    private void Notify(Collider self, Rigidbody? body, Collider other, TriggerEventKind kind)
    {
        // Snapshot the receivers: a callback may add or destroy components on the same object.
        var start = _receivers.Count;
        CollectBehaviours(self.Owner);
        if (body is not null && !body.IsDestroyed && body.Owner != self.Owner)
        {
            CollectBehaviours(body.Owner);
        }

        var end = _receivers.Count;
        for (var k = start; k < end; k++)
        {
            var b = _receivers[k];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case TriggerEventKind.Enter:
                    b.OnTriggerEnter(other);
                    break;
                case TriggerEventKind.Stay:
                    b.OnTriggerStay(other);
                    break;
                default:
                    b.OnTriggerExit(other);
                    break;
            }
        }

        _receivers.RemoveRange(start, end - start);
    }

    private void CollectBehaviours(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                _receivers.Add(b);
            }
        }
    }

    private void FinishStep()
    {
        var kept = 0;
        for (var i = 0; i < _currentCount; i++)
        {
            if (!_current[i].Dropped)
            {
                _current[kept++] = _current[i];
            }
        }

        // The old list becomes next step's scratch; clear it so it holds no destroyed objects meanwhile.
        Array.Clear(_previous, 0, _previousCount);
        if (kept < _currentCount)
        {
            Array.Clear(_current, kept, _currentCount - kept);
        }

        (_previous, _current) = (_current, _previous);
        _previousCount = kept;
        _currentCount = 0;
    }

    private void CollectSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers)
    {
        _found.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return;
        }

        Refresh();
        var stamp = NextStamp();
        var bits = mask.Value;
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        for (var k = 0; k < _oversizeCount; k++)
        {
            var i = _oversize[k];
            _stamps[i] = stamp;
            TestSphere(i, center, radius, min, max, bits, includeTriggers);
        }

        var x0 = _grid.Cell(min.X);
        var x1 = _grid.Cell(max.X);
        var z0 = _grid.Cell(min.Z);
        var z1 = _grid.Cell(max.Z);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > _proxyCount + MaxCellsPerCollider)
        {
            // A sphere wider than the whole crowd: looking at every collider is cheaper than every cell.
            for (var i = 0; i < _proxyCount; i++)
            {
                if (_stamps[i] != stamp)
                {
                    TestSphere(i, center, radius, min, max, bits, includeTriggers);
                }
            }
        }
        else
        {
            var entries = _grid.Entries;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    _grid.Bucket(x, z, out var start, out var end);
                    for (var e = start; e < end; e++)
                    {
                        var i = entries[e];
                        if (_stamps[i] == stamp)
                        {
                            continue;
                        }

                        _stamps[i] = stamp;
                        TestSphere(i, center, radius, min, max, bits, includeTriggers);
                    }
                }
            }
        }

        SortFoundByCreation();
    }

    private void TestSphere(int i, Vector3 center, float radius, Vector3 min, Vector3 max, int bits, bool includeTriggers)
    {
        ref var p = ref _proxies[i];
        if ((bits & (1 << p.Layer)) == 0 || (p.IsTrigger && !includeTriggers) || !p.Collider.IsLive)
        {
            return;
        }

        if (min.X > p.Max.X || max.X < p.Min.X || min.Y > p.Max.Y || max.Y < p.Min.Y || min.Z > p.Max.Z || max.Z < p.Min.Z)
        {
            return;
        }

        if (Geometry.SphereOverlaps(p.Shape, center, radius))
        {
            _found.Add(p.Collider);
        }
    }

    private void TestSegment(int i, Vector3 from, Vector3 delta, int bits, bool includeTriggers, ref float best, ref int bestIndex, ref Vector3 bestNormal)
    {
        ref var p = ref _proxies[i];
        if ((bits & (1 << p.Layer)) == 0 || (p.IsTrigger && !includeTriggers) || !p.Collider.IsLive)
        {
            return;
        }

        if (!Geometry.Segment(p.Shape, from, delta, out var t, out var normal))
        {
            return;
        }

        // Equal distances go to the older collider, so the answer never depends on the walk order.
        if (t < best || (t == best && bestIndex >= 0 && p.Id < _proxies[bestIndex].Id))
        {
            best = t;
            bestIndex = i;
            bestNormal = normal;
        }
    }

    /// <summary>Insertion sort: the lists are short and nearly ordered already, and it allocates nothing.</summary>
    private void SortFoundByCreation()
    {
        for (var i = 1; i < _found.Count; i++)
        {
            var item = _found[i];
            var j = i - 1;
            while (j >= 0 && _found[j].InstanceId > item.InstanceId)
            {
                _found[j + 1] = _found[j];
                j--;
            }

            _found[j + 1] = item;
        }
    }
}
