using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Game.UI;

/// <summary>
/// Each fixed step, looks along the line from the camera to the player: the first see-through piece of
/// scenery on it turns transparent, and the one before turns opaque again. A line that meets nothing
/// changes nothing. While nothing is transparent, a cast can only change something when it may meet a
/// see-through piece, so the cast is left out when no such piece stands on the line: a cast brings the physics
/// scene up to date first, which in a battle (bullets fired every frame) is a rebuild each time.
/// </summary>
public sealed class LookThroughObjects : Behaviour
{
    private Transform? _player;
    private LayerMask _maskForEverything;
    private TranparencyController? _current;
    private readonly List<TranparencyController> _pieces = new();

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

        var from = Transform.Position;
        var to = _player!.Position;
        if (_current is null && !AnyPieceOnLine(from, to))
        {
            return;
        }

        if (!Physics.Linecast(from, to, _maskForEverything, out var hit, includeTriggers: true))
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

    private bool AnyPieceOnLine(Vector3 from, Vector3 to)
    {
        // The world lists live components by type: this reads that list, it searches nothing.
        var pieces = _pieces;
        World.FindObjectsOfType(pieces);
        var any = false;
        for (var i = 0; i < pieces.Count && !any; i++)
        {
            any = pieces[i].MayMeetLine(from, to, _maskForEverything);
        }

        pieces.Clear();
        return any;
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
