using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Turns the on-screen joystick into the movement input, corrected for the camera's yaw so that pushing
/// the stick up walks along the camera's forward direction on the ground. Raised every frame, also at rest.
/// The stick is hidden while the player is dead and once the level is won.
/// </summary>
public sealed class JoystickController : Behaviour
{
    private Vector2EventMediatorSO? _joystickInputEventMediator;
    private SceneObject? _joystick;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerRespawnedEventMediator;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private Vector3 _dir;
    private float _angle;
    private Joystick? _stick;
    private bool _hasAngle;

    public Vector2EventMediatorSO? JoystickInputEventMediator
    {
        get => _joystickInputEventMediator;
        init => _joystickInputEventMediator = value;
    }

    /// <summary>The on-screen stick's object, shown and hidden as a whole.</summary>
    public SceneObject? JoystickObject
    {
        get => _joystick;
        init => _joystick = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerRespawnedEventMediator
    {
        get => _playerRespawnedEventMediator;
        init => _playerRespawnedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    /// <summary>The last raw input as (horizontal, 0, vertical).</summary>
    public Vector3 Direction => _dir;

    /// <summary>The camera's yaw in degrees, as read when the controller woke.</summary>
    public float Angle => _angle;

    public void ShowJoystick() => SetJoystickActive(true);

    public void HideJoystick() => SetJoystickActive(false);

    /// <summary>Rotates (h, v) about the vertical axis by <paramref name="angleDegrees"/>, the way the camera looks.</summary>
    public static Vector2 ToWorld(float horizontal, float vertical, float angleDegrees)
    {
        var a = angleDegrees * MathUtil.Deg2Rad;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector2((horizontal * cos) + (vertical * sin), (-horizontal * sin) + (vertical * cos));
    }

    protected override void Awake()
    {
        _stick = _joystick?.GetComponentInChildren<Joystick>(true);
        ShowJoystick();
        _playerDiedEventMediator?.EventRaised.AddListener(HideJoystick);
        _playerWonEventMediator?.EventRaised.AddListener(HideJoystick);
        _playerRespawnedEventMediator?.EventRaised.AddListener(ShowJoystick);
        ReadCameraAngle();
    }

    /// <summary>A scene may place its camera after the controller; the yaw is then read on the first frame.</summary>
    protected override void Start()
    {
        if (!_hasAngle)
        {
            ReadCameraAngle();
        }
    }

    protected override void Update()
    {
        float h;
        float v;
        if (_stick.IsAlive())
        {
            h = _stick!.GetAxis(InputAxis.Horizontal);
            v = _stick.GetAxis(InputAxis.Vertical);
        }
        else if (_joystick.IsAlive())
        {
            // A stick object without the stick component: the axes count only while it is shown.
            var shown = _joystick!.ActiveInHierarchy;
            h = shown ? World.Input.GetAxis(InputAxis.Horizontal) : 0f;
            v = shown ? World.Input.GetAxis(InputAxis.Vertical) : 0f;
        }
        else
        {
            h = World.Input.GetAxis(InputAxis.Horizontal);
            v = World.Input.GetAxis(InputAxis.Vertical);
        }

        _dir = new Vector3(h, 0f, v);
        _joystickInputEventMediator?.OnValueChanged(ToWorld(h, v, _angle));
    }

    protected override void OnDestroy()
    {
        _playerDiedEventMediator?.EventRaised.RemoveListener(HideJoystick);
        _playerWonEventMediator?.EventRaised.RemoveListener(HideJoystick);
        _playerRespawnedEventMediator?.EventRaised.RemoveListener(ShowJoystick);
    }

    private void ReadCameraAngle()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        _angle = camera.Transform.LocalEulerAngles.Y;
        _hasAngle = true;
    }

    private void SetJoystickActive(bool active)
    {
        if (_joystick.IsAlive())
        {
            _joystick!.SetActive(active);
        }
    }
}
