/*
 * Follows a money pack from lying on the ground, through pick-up and flight, back to its pool.
 * Scene lays one pack within reach of a picker tied to a stack, and stepping the world makes the
 * touch happen. The flight tests leave the picker out and call MoveTo on a pack taken straight
 * from a factory. A pack switches off only when its flight ends, so tests step first for the touch
 * and then for the landing.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class MoneyPackTests
{
    [Theory]
    // money before, capacity, money after, whether the pack was taken
    [InlineData(0, 1000, 100, true)]
    [InlineData(950, 1000, 1000, true)] // 50 below the top: consumed, the other 50 are lost
    [InlineData(1000, 1000, 1000, false)] // full: the pack stays where it lies
    public void Touching_a_pack_adds_a_pack_s_worth_up_to_the_capacity(int before, int max, int after, bool taken)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(before, max);
        var (pack, _, stack) = Scene(test, data, EconomyRig.PackLayer);
        var picked = 0;
        stack.MoneyPickedEventMediator!.EventRaised.AddListener(() => picked++);

        test.Step(3);
        Assert.Equal(after, data.MoneyCount);
        Assert.Equal(taken ? 1 : 0, picked);
        // A taken pack is either still flying or has landed and switched off, so either one
        // counts; a pack left lying is neither.
        Assert.Equal(taken, pack.IsMoving || !pack.Owner.ActiveSelf);

        // Taken packs land in the stack within their 0.1 s flight and go back to the pool.
        test.StepSeconds(0.2f);
        Assert.Equal(!taken, pack.Owner.ActiveSelf);
    }

    [Fact]
    public void A_pack_left_lying_by_a_full_player_is_picked_up_on_the_next_touch()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(1000, 1000);
        var (pack, picker, _) = Scene(test, data, EconomyRig.PackLayer);
        test.Step(3);
        // Leaves 700 of 1000, so the whole pack fits and the total ends at 800.
        data.TakeMoney(300);

        // The steps between the two moves let the physics see the trigger leave the pack and then
        // touch it again.
        picker.Owner.Transform.Position = new Vector3(10f, 0f, 0f);
        test.Step(3);
        picker.Owner.Transform.Position = Vector3.Zero;
        test.Step(3);

        Assert.Equal(800, data.MoneyCount);
        test.StepSeconds(0.2f);
        Assert.False(pack.Owner.ActiveSelf);
    }

    [Fact]
    public void A_pack_on_another_layer_is_not_picked_up()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        // Scene keeps the picker's mask on PackLayer, so the pack overlaps the trigger as usual
        // and only its layer differs.
        var (pack, _, _) = Scene(test, data, EconomyRig.PackLayer + 1);
        test.Step(3);
        Assert.Equal(0, data.MoneyCount);
        Assert.True(pack.Owner.ActiveSelf);
        Assert.False(pack.IsMoving);
    }

    [Fact]
    public void A_flight_goes_straight_to_where_the_target_was_turns_at_once_and_raises_start_move_once()
    {
        using var test = new TestWorld();
        var factory = EconomyRig.Factory(test);
        var pack = (MoneyPack)factory.GetResource()!;
        pack.Owner.SetActive(true);
        var target = test.Create("Target");
        target.Transform.Position = new Vector3(0f, 0f, 6f);
        target.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var starts = 0;
        var ended = 0;
        pack.StartMove += _ => starts++;

        pack.MoveTo(target.Transform, () => ended++, 0.5f);
        // From take-off the pack has no parent to drag it along and no active collider that could
        // be touched in mid-air.
        Assert.Null(pack.Transform.Parent);
        Assert.False(pack.GetComponent<Collider>()!.Enabled);
        // A dot product near 1 means equal orientation, and no step has run yet, so the turn is
        // immediate and not spread over the flight.
        Assert.True(Quaternion.Dot(target.Transform.Rotation, pack.Transform.Rotation) > 0.999f);
        target.Transform.Position = new Vector3(50f, 0f, 0f); // the end point does not follow

        test.StepSeconds(0.25f);
        // Halfway through the 0.5 s flight to z = 6 the pack should be near z = 3; the margin
        // allows for whole frames.
        Assert.InRange(pack.Transform.Position.Z, 2.5f, 3.5f);
        // Brings the total to 0.55 s, just past the end of the flight, so the exact end point can
        // be compared.
        test.StepSeconds(0.3f);
        Assert.Equal(new Vector3(0f, 0f, 6f), pack.Transform.Position);
        Assert.Equal((1, 1), (starts, ended));
        Assert.Null(pack.Target);

        // Back in the pool, its collider is on again for the next time it lies on the ground.
        pack.Owner.SetActive(false);
        Assert.True(pack.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_pack_that_landed_and_switched_off_goes_back_under_its_factory_and_leaves_the_top_of_the_scene_as_it_was()
    {
        using var test = new TestWorld();
        var factory = EconomyRig.Factory(test, size: 3);
        var target = test.Create("Target");
        target.Transform.Position = new Vector3(0f, 0f, 4f);
        // Counted before any pack is taken. A pack that stayed at the top of the scene after
        // landing would raise the count by one per round.
        var roots = test.World.Scenes.ActiveScene.Roots.Count;

        for (var round = 0; round < 3; round++)
        {
            var pack = (MoneyPack)factory.GetResource()!;
            pack.Owner.SetActive(true);
            // Switching off is the landing callback here, so the return to the factory has to
            // follow from it without further help from the test.
            pack.MoveTo(target.Transform, pack.Deactivate, 0.1f);
            Assert.Null(pack.Transform.Parent);
            test.StepSeconds(0.2f);

            Assert.False(pack.Owner.ActiveSelf);
            Assert.Same(factory.Transform, pack.Transform.Parent);
            Assert.Equal(roots, test.World.Scenes.ActiveScene.Roots.Count);
        }
    }

    /// <summary>
    /// The given layer goes to the pack only, while the picker's mask stays on PackLayer. The stack
    /// gets a picked channel, so callers can listen without a null check.
    /// </summary>
    private static (MoneyPack Pack, MoneyPickController Picker, ResourcePoint Stack) Scene(TestWorld test, PlayerData data, int packLayer)
    {
        var stack = EconomyRig.Stack(test, data, picked: new VoidEventMediatorSO());
        var factory = EconomyRig.Factory(test, 1, layer: packLayer);
        var pack = (MoneyPack)factory.GetResource()!;
        // Half a metre from the picker, whose trigger has a radius of 1 m, so they touch from the
        // first step.
        pack.Transform.Position = new Vector3(0.5f, 0f, 0f);
        pack.Owner.SetActive(true);
        var pickObject = test.Create("Pick");
        pickObject.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f });
        var picker = pickObject.AddComponent(new MoneyPickController { ResourcePoint = stack, ResourceMask = LayerMask.FromLayer(EconomyRig.PackLayer) });
        return (pack, picker, stack);
    }
}
