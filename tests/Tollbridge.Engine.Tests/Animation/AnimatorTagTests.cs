using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

public sealed class AnimatorTagTests
{
    /// <summary>The front end poses from the tags: the state's own, and while blending the tag of the state it leaves.</summary>
    [Fact]
    public void State_info_carries_the_tag_of_the_state_and_of_the_one_it_fades_from()
    {
        using var world = new World(1);
        var graph = Rigs.Fighter();
        foreach (var state in graph.BaseLayer.States)
        {
            state.Tag = state.Name.Length * 10;
        }

        var (animator, _) = Rigs.Spawn(world, graph);
        world.Tick(1f / 60f);
        var idle = animator.GetStateInfo(0);
        Assert.Equal(40, idle.Tag);
        Assert.Equal(0, idle.PreviousTag);

        animator.SetFloat("Speed", 1f);
        world.Tick(1f / 60f);
        var fading = animator.GetStateInfo(0);
        Assert.Equal(30, fading.Tag);
        Assert.True(fading.IsInTransition);
        Assert.Equal(40, fading.PreviousTag);

        Assert.Equal(0, animator.GetStateInfo(5).Tag);
    }
}
