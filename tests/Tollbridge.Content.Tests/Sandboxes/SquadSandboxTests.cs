using System;
using System.Numerics;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class SquadSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(3);
    public SquadSandboxTests()
    {
        _world.Scenes.Add("Sandbox:squad-tour", SquadSandbox.BuildTour);
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
        Player = _world.FindObjectOfType<Player>()!;
        Squad = Player.GetComponent<CompanionHireController>()!;
        Data = Player.PlayerData!;
    }

    private Player Player { get; }

    private CompanionHireController Squad { get; }

    private PlayerData Data { get; }

    [Fact]
    public void The_tour_hires_three_crosses_the_narrow_bridge_and_the_squad_fights_the_dummies()
    {
        Assert.True(Run(() => Squad.Companions.Count == SquadSandbox.SquadSize, 40f), $"squad {Squad.Companions.Count}, money {Data.MoneyCount}");
        var ground = _world.FindObjectOfType<TrainingGround>()!;
        var nav = _world.Navigation;
        Assert.True(Run(() => ground.IsEngaged, 40f), $"the player should have walked to the yard, is at {Player.Transform.Position}");
        var dummies = new TrainingDummy[ground.Dummies.Count];
        for (var i = 0; i < dummies.Length; i++)
        {
            dummies[i] = ground.Dummies[i];
        }

        Assert.True(Run(() => Array.Exists(dummies, d => d.IsDead), 20f), "the squad should have knocked a dummy down");
        for (var i = 0; i < Squad.Companions.Count; i++)
        {
            var c = Squad.Companions[i].Transform.Position;
            Assert.Equal(NavArea.Island, nav.AreaAt(c));
            Assert.True(c.Z > SquadSandbox.BridgeCentre.Z + (SquadSandbox.BridgeSize.Y * 0.5f), $"companion {i} should be across the bridge, is at {c}");
        }
    }

    public void Dispose() => _world.Dispose();

    private bool Run(Func<bool> until, float seconds)
    {
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            _world.Tick(Frame);
        }

        return until();
    }
}
