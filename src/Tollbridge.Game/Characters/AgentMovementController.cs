using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The player's mover: every joystick value moves the navigation agent by it (a half-deflected stick
/// walks at half speed) and turns the body towards the movement.
/// </summary>
public sealed class AgentMovementController : AbstractAgentMovementController
{
    /// <summary>The authored speed is a little slow for a full stick; the mover runs this much faster.</summary>
    public const float SpeedFactor = 1.2f;

    private readonly Transform? _transformToRotate;
    private readonly NavAgent? _agent;
    private readonly Vector2EventMediatorSO? _inputEventMediator;
    private readonly PlayerData? _playerData;
    private readonly float _speed;
    private bool _rotationEnabled;
    private float _sqrMagn;

    public AgentMovementController(Transform? transformToRotate, NavAgent? agent, Vector2EventMediatorSO? inputEventMediator, float speed, PlayerData? playerData)
    {
        _transformToRotate = transformToRotate;
        _agent = agent;
        _inputEventMediator = inputEventMediator;
        _speed = speed * SpeedFactor;
        _playerData = playerData;
        _inputEventMediator?.ValueChanged.AddListener(Move);
        CanMove = true;
        _rotationEnabled = true;
    }

    /// <summary>Units per second at full deflection.</summary>
    public float MoveSpeed => _speed;

    /// <summary>The squared stick deflection: 0 standing, 1 full run.</summary>
    public override float Speed => _agent is null ? 0f : _sqrMagn;

    public override void Move(Vector2 dir)
    {
        if (!CanMove)
        {
            return;
        }

        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y))
        {
            dir = Vector2.Zero;
        }

        _sqrMagn = (dir.X * dir.X) + (dir.Y * dir.Y);
        if (_playerData is not null)
        {
            _playerData.IsMoving = _sqrMagn > 0f;
        }

        var movement = new Vector3(dir.X, 0f, dir.Y);
        var step = _speed * Time.DeltaTime;
        if (_agent.IsAlive())
        {
            _agent!.Move(movement * step);
        }

        if (_rotationEnabled && movement.LengthSquared() > 0f && _transformToRotate.IsAlive())
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(movement), Vector3.UnitY);
            _transformToRotate!.Rotation = MathUtil.Slerp(_transformToRotate.Rotation, look, step);
        }
    }

    public override void EnableRotation(bool enable) => _rotationEnabled = enable;

    public override void Release() => _inputEventMediator?.ValueChanged.RemoveListener(Move);
}
