using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A straw soldier on a training ground: it stands as an obstacle, takes hits, falls when its health is
/// gone, lies two seconds and goes back to its pool, freeing its place for the next one.
/// </summary>
public sealed class TrainingDummy : AbstractNPC
{
    public const float DefaultHealth = 10f;
    public const float DownDuration = 2f;

    // How far a fallen dummy tips over backwards, in degrees.
    private const float FallenTilt = -80f;

    private TrainingGround? _ground;
    private float _downTime;

    /// <summary>Set by the ground before <see cref="Init"/>.</summary>
    public TrainingGround? Ground
    {
        get => _ground;
        set => _ground = value;
    }

    public override void Init(EntityData? data)
    {
        base.Init(data);
        IsDead = false;
        _currentHealth = _entityData?.BaseHealth ?? DefaultHealth;
        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = true;
        }

        _isInit = true;
        OnEntityInitialized();
    }

    protected override void Update()
    {
        if (!_isInit)
        {
            return;
        }

        if (!IsDead)
        {
            if (_currentHealth <= 0f)
            {
                Fall();
            }

            return;
        }

        if (_downTime + DownDuration < Time.TimeNow)
        {
            if (_animationController.IsAlive())
            {
                _animationController!.SetIdleAndAddListner();
            }

            Owner.SetActive(false);
        }
    }

    /// <summary>Nothing to do on fixed steps: a dummy has no machine.</summary>
    protected override void FixedUpdate()
    {
    }

    private void Fall()
    {
        IsDead = true;
        _downTime = Time.TimeNow;
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.FromEuler(FallenTilt, 0f, 0f);
        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
        }

        if (_animationController.IsAlive())
        {
            _animationController!.SetIsDeadTrigger();
        }

        if (_ground.IsAlive())
        {
            _ground!.RemoveFromPlaces(this);
        }
    }
}
