/*
 * Checks how CompanionHireController keeps the squad's formation places and its list of hired
 * companions. Make joins a controller to player data and two event channels. Capacity changes on
 * the player data make the controller create places and hand over the queue from which companions
 * draw them, while the hired and removed channels change the list. The controller is added before
 * the tests set a capacity, so it is already listening when the first one arrives.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class CompanionHireControllerTests
{
    private static (CompanionHireController Squad, PlayerData Data, CompanionEventMediator Hired, CompanionEventMediator Removed) Make(TestWorld test)
    {
        var data = new PlayerData();
        var hired = new CompanionEventMediator();
        var removed = new CompanionEventMediator();
        var squad = test.Add("Squad", new CompanionHireController
        {
            PlayerData = data,
            CompanionHiredEventMediator = hired,
            CompanionRemovedEventMediator = removed,
        });
        return (squad, data, hired, removed);
    }

    [Fact]
    public void Capacity_two_then_five_lays_the_places_two_a_row_alternating_and_continues_the_pattern()
    {
        using var test = new TestWorld();
        var (squad, data, _, _) = Make(test);

        // The fifth argument is the companion capacity, here 2, and the boost of 3 raises it to 5.
        data.Init(0, 100, 0, 0, 2, 10f);
        data.BoostMaxCompanionCount(3);

        // Place i sits at x = 1.2 when i is even and -1.2 when odd, with z = -1.8 times i / 2
        // rounded down. For i = 4 that gives (1.2, 0, -3.6). Growing from 2 to 5 must carry on
        // from index 2, not start the pattern again.
        var expected = new[] { new Vector3(1.2f, 0f, 0f), new Vector3(-1.2f, 0f, 0f), new Vector3(1.2f, 0f, -1.8f), new Vector3(-1.2f, 0f, -1.8f), new Vector3(1.2f, 0f, -3.6f) };
        Assert.Equal(expected.Length, squad.Places.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], squad.Places[i].LocalPosition) < 1e-5f, $"place {i} at {squad.Places[i].LocalPosition}");
        }
    }

    [Fact]
    public void Places_are_handed_out_first_in_first_out_and_a_returned_one_goes_to_the_back()
    {
        using var test = new TestWorld();
        var (squad, data, _, _) = Make(test);
        data.Init(0, 100, 0, 0, 2, 10f);
        data.BoostMaxCompanionCount(3);

        var taken = new List<Transform> { data.GetCompanionPlace()!, data.GetCompanionPlace()! };
        // After two draws the queue holds 2, 3, 4. Returning place 0 makes it 2, 3, 4, 0, so the
        // next four draws come out in that order and the following one finds the queue empty and
        // yields null.
        data.ReturnCompanionPlace(taken[0]);
        for (var i = 0; i < 4; i++)
        {
            taken.Add(data.GetCompanionPlace()!);
        }

        Assert.Equal(new[] { squad.Places[0], squad.Places[1], squad.Places[2], squad.Places[3], squad.Places[4], squad.Places[0] }, taken);
        Assert.Null(data.GetCompanionPlace());
    }

    [Fact]
    public void The_same_capacity_again_adds_no_place_but_hands_the_queue_over_again()
    {
        using var test = new TestWorld();
        var (squad, data, _, _) = Make(test);
        data.Init(0, 100, 0, 0, 2, 10f);
        // Clearing the queue makes the hand-over observable: a vacancy can only reappear if the
        // controller assigns the queue again, even though the capacity stays at 2.
        data.CompanionPlaces = null;

        data.SetMaxCompanionCount(2);

        Assert.Equal(2, squad.Places.Count);
        Assert.True(data.HasVacantPlaces);
    }

    [Fact]
    public void The_squad_lists_each_hired_companion_once_and_ignores_removing_a_stranger()
    {
        using var test = new TestWorld();
        var (squad, _, hired, removed) = Make(test);
        Assert.NotNull(squad.Companions);
        Assert.Empty(squad.Companions);
        var a = test.Add<Companion>("A");
        var b = test.Add<Companion>("B");

        hired.OnValueChanged(a);
        hired.OnValueChanged(a);
        hired.OnValueChanged(b);
        // Removing a companion that was never listed must neither throw nor disturb the others.
        // Then one removal of a is enough, because its repeated hiring was listed once.
        removed.OnValueChanged(test.Add<Companion>("Stranger"));
        removed.OnValueChanged(a);

        Assert.Equal(new[] { b }, squad.Companions);
    }

    [Fact]
    public void A_disabled_squad_stops_listening_and_catches_up_when_enabled_again()
    {
        using var test = new TestWorld();
        var (squad, data, hired, _) = Make(test);
        data.Init(0, 100, 0, 0, 1, 10f);
        squad.Enabled = false;

        // The capacity goes from 1 to 3 while the controller is deaf to it, so there is still one
        // place. On enabling, it reads the current capacity from the player data and adds the
        // missing two.
        data.BoostMaxCompanionCount(2);
        hired.OnValueChanged(test.Add<Companion>("A"));
        Assert.Single(squad.Places);
        Assert.Empty(squad.Companions);

        squad.Enabled = true;
        Assert.Equal(3, squad.Places.Count);
    }
}
