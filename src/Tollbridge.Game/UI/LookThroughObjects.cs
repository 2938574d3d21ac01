using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Game.UI;

/// <summary>
/// Each fixed step, looks along the line from the camera to the player: the first see-through piece of
/// scenery on it turns transparent, and the one before turns opaque again. A line that meets nothing
/// changes nothing.
/// </summary>
public sealed class LookThroughObjects : Behaviour
{
    private Transform? _player;
    private LayerMask _maskForEverything;
    private TranparencyController? _current;

    public Transform? Player
    {
        get => _player;
        init => _player = value;
    }

    public LayerMask MaskForEverything
    {
        get => _maskForEverything;
        init => _maskForEverything = value;
    }

    /// <summary>The piece made transparent now, if any.</summary>
    public TranparencyController? Current => _current;

    protected override void FixedUpdate()
    {
        if (!_player.IsAlive())
        {
            return;
        }

        if (!Physics.Linecast(Transform.Position, _player!.Position, _maskForEverything, out var hit, includeTriggers: true))
        {
            return;
        }

        var found = hit.Collider.Owner.GetComponent<TranparencyController>();
        if (found is not null && !found.IsDestroyed)
        {
            if (found == _current)
            {
                return;
            }

            ClearCurrent();
            _current = found;
            found.SetTransparent();
            return;
        }

        ClearCurrent();
    }

    private void ClearCurrent()
    {
        if (_current.IsAlive())
        {
            _current!.SetOpaque();
        }

        _current = null;
    }
}
