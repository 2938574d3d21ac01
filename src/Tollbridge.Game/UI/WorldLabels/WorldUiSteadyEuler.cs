using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>Holds a label at fixed world angles (degrees) every frame, whatever its parent does.</summary>
public sealed class WorldUiSteadyEuler : Behaviour
{
    private Transform? _selfT;
    private Vector3 _eulers;
    private Quaternion _rotation;
    private bool _hasRotation;
    private TurnMemo _held;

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
            if (!_hasRotation)
            {
                // The angles never change: their rotation is worked out once.
                _rotation = MathUtil.FromEuler(_eulers.X, _eulers.Y, _eulers.Z);
                _hasRotation = true;
                ReadsFirst(_selfT);
            }

            // A label on a still parent, or one that only walks, holds its angles already.
            _held.HoldRotation(_selfT!, _rotation);
        }
    }
}
