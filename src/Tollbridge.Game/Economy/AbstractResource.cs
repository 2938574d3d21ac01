using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// Something that lies in the world until it is collected, then flies somewhere and goes back to its pool.
/// The flight is a straight, linear move to where the target stood when it began; the pack moves itself
/// so that packs flying by the dozen allocate nothing.
/// </summary>
public abstract class AbstractResource : Behaviour, IPreparedInPool
{
    private Collider? _collider;
    private bool _isInit;
    private Transform? _target;
    // The parent the pool made the resource under; none for a resource that no pool made.
    private Transform? _home;
    private Action? _onEndTransition;
    private Action? _deactivate;
    private Vector3 _flightFrom;
    private Vector3 _flightTo;
    private float _flightDuration;
    private float _flightElapsed;
    private bool _isFlying;

    /// <summary>Raised with the resource each time a move begins.</summary>
    public event Action<AbstractResource>? StartMove;

    /// <summary>Raised with the resource each time its object is switched off.</summary>
    public event Action<AbstractResource>? ResourceDisabled;

    /// <summary>Where the resource is flying; null when it is not.</summary>
    public Transform? Target => _target;

    public bool IsMoving => _isFlying;

    public bool IsInit => _isInit;

    /// <summary>Switches the resource's object off, which hands it back to its pool; made once, so passing it costs nothing.</summary>
    public Action Deactivate => _deactivate ??= DeactivateSelf;

    /// <summary>
    /// Made with the pack: the switch-off handler (made on its first pick-up, it would be allocated
    /// mid-fight), and a note of the parent its pool keeps it under.
    /// </summary>
    public void PrepareInPool()
    {
        _deactivate ??= DeactivateSelf;
        _home = Transform.Parent;
    }

    protected override void OnEnable() => Init();

    protected override void OnDisable()
    {
        _isInit = false;
        // A flight cut short by a switch-off must not carry on when the pool hands the resource out again.
        _isFlying = false;
        _target = null;
        if (_collider.IsAlive())
        {
            _collider!.Enabled = true;
        }

        ResourceDisabled?.Invoke(this);
    }

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _collider = GetComponent<Collider>();
        _isInit = true;
    }

    /// <summary>Flies to where <paramref name="target"/> is now, in <paramref name="speed"/> seconds, then runs <paramref name="onEnd"/>.</summary>
    public virtual void MoveTo(Transform? target, Action? onEnd, float speed)
    {
        if (!_isInit)
        {
            Init();
        }

        Transform.SetParent(null, true);
        _target = target;
        if (_collider.IsAlive())
        {
            _collider!.Enabled = false;
        }

        _onEndTransition = onEnd;
        if (_target is not null)
        {
            _flightFrom = Transform.Position;
            _flightTo = _target.Position;
            _flightDuration = speed;
            _flightElapsed = 0f;
            _isFlying = true;
            Transform.Rotation = _target.Rotation;
        }

        StartMove?.Invoke(this);
    }

    /// <summary>After Update, where tweens advance, so a flight begun this frame moves this frame.</summary>
    protected override void LateUpdate()
    {
        if (!_isFlying)
        {
            return;
        }

        _flightElapsed += Time.DeltaTime;
        var t = _flightDuration <= 0f ? 1f : MathF.Min(_flightElapsed / _flightDuration, 1f);
        Transform.Position = Vector3.Lerp(_flightFrom, _flightTo, t);
        if (t < 1f)
        {
            return;
        }

        _isFlying = false;
        _target = null;
        _onEndTransition?.Invoke();
    }

    /// <summary>
    /// Back in its pool, a pooled resource that flew goes back under its pool's parent: left at the top of
    /// the scene, every pack ever picked up would stay there, and the scene's list of top objects would
    /// keep growing in the middle of play.
    /// </summary>
    private void DeactivateSelf()
    {
        Owner.SetActive(false);
        if (_home.IsAlive() && Transform.Parent is null && !Owner.ActiveSelf)
        {
            Transform.SetParent(_home, true);
        }
    }
}
