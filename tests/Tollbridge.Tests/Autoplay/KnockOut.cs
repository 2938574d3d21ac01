using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Tests.Autoplay;

/// <summary>A hit out of nowhere, once: the player dies at <see cref="At"/> seconds of game time, so the bot has a lose screen to get past.</summary>
internal sealed class KnockOut : Behaviour
{
    private bool _done;

    public float At { get; init; }

    protected override void Update()
    {
        if (_done || World.Time.TimeNow < At || World.FindObjectOfType<Player>() is not { } player)
        {
            return;
        }

        _done = true;
        player.Damage(1f);
    }
}
