/*
 * Plays the HUD sandbox for thirty seconds of game time and checks in each frame that the first
 * number of the squad readout does not pass the second. The constructor loads the scene into a new
 * world, the test ticks that world by hand, and Dispose tears it down afterwards.
 */
using System;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Game.UI.Hud;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class HudSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(2);

    public HudSandboxTests()
    {
        _world.Scenes.Add("Sandbox:hud", SandboxCatalog.Get("hud", 0));
        _world.Scenes.LoadSceneImmediate(0);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Played_again_after_a_win_the_squad_readout_never_counts_more_than_the_squad_size()
    {
        var wins = 0;
        Tollbridge.Content.Assets.RunAssets.Channels(_world).PlayerWon.EventRaised.AddListener(() => wins++);
        // Long enough for the feed to win and play the HUD through a second time.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            _world.Tick(Frame);
            var label = _world.FindObjectOfType<PlayerStatsUIController>()?.CompanionCount?.Text;
            if (label is null)
            {
                // There is no readout to compare in this frame, so the run goes on to the next.
                continue;
            }

            // A text such as "2/3" splits into the count before the slash and the limit after it.
            var parts = label.Split('/');
            Assert.True(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) <= int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), $"the squad reads {label} after {wins} wins");
        }

        Assert.True(wins > 0, "the feed should have won");
    }
}
