using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// Keeps a label upright and facing along the world's +Z, the way the camera looks, however its parent
/// turns. The camera is found once but only its heading matters, and that never changes.
/// </summary>
public sealed class WorldUiLookAtCamera : Behaviour
{
    private static readonly Vector3 Ahead = new(0f, 0f, 2f);

    private Transform? _selfTransform;
    private Transform? _camTransform;
    private bool _isInit;

    public Transform? SelfTransform
    {
        get => _selfTransform;
        init => _selfTransform = value;
    }

    public Transform? CamTransform => _camTransform;

    protected override void Awake() => Init();

    protected override void Update()
    {
        Init();
        if (_selfTransform.IsAlive())
        {
            _selfTransform!.LookAt(_selfTransform.Position + Ahead, Vector3.UnitY);
        }
    }

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        _selfTransform ??= Transform;
        _camTransform = Camera.FindMain(World)?.Transform;
    }
}
