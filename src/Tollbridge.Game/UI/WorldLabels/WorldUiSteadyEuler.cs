using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>Holds a label at fixed world angles (degrees) every frame, whatever its parent does.</summary>
public sealed class WorldUiSteadyEuler : Behaviour
{
    private Transform? _selfT;
    private Vector3 _eulers;

    public Transform? SelfT
    {
        get => _selfT;
        init => _selfT = value;
    }

    public Vector3 Eulers
    {
        get => _eulers;
        init => _eulers = value;
    }

    protected override void Update()
    {
        if (_selfT.IsAlive())
        {
            _selfT!.Rotation = MathUtil.FromEuler(_eulers.X, _eulers.Y, _eulers.Z);
        }
    }
}
