using Tollbridge.Engine;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>Puts a label where its target is once the frame's moves are done; its own turn stays.</summary>
public sealed class WorldUiFollowPlayer : Behaviour
{
    private Transform? _selfT;
    private Transform? _target;

    public Transform? SelfT
    {
        get => _selfT;
        init => _selfT = value;
    }

    public Transform? Target
    {
        get => _target;
        init => _target = value;
    }

    protected override void LateUpdate()
    {
        if (_selfT.IsAlive() && _target.IsAlive())
        {
            _selfT!.Position = _target!.Position;
        }
    }
}
