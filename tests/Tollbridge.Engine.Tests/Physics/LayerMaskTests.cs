/*
 * Checks LayerMask as a set of 32 bits, one for each layer from 0 to 31: membership, conversion to
 * and from int, the combining operators, and the refusal of layers out of range.
 */
using System;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Theory]
    [InlineData(new[] { 3 }, 3, true)]
    [InlineData(new[] { 3 }, 4, false)]
    [InlineData(new[] { 0, 31 }, 31, true)]
    [InlineData(new[] { 0, 31 }, 0, true)]
    [InlineData(new[] { 0, 31 }, 30, false)]
    [InlineData(new int[0], 0, false)]
    [InlineData(new[] { 5 }, -1, false)]
    [InlineData(new[] { 5 }, 32, false)]
    public void A_mask_contains_exactly_the_layers_it_was_made_from(int[] layers, int probe, bool contained)
    {
        var mask = LayerMask.FromLayers(layers);

        Assert.Equal(contained, mask.Contains(probe));
        // C# uses only the low five bits of an int shift count, so 1 << 32 is 1 and 1 << -1 sets
        // bit 31. Even a full mask must still answer false for 32 and -1.
        Assert.Equal(probe is >= 0 and < 32, LayerMask.Everything.Contains(probe));
        Assert.False(LayerMask.Nothing.Contains(probe));
    }

    [Fact]
    public void A_single_layer_mask_equals_one_shifted_by_the_layer_as_the_pay_zone_test_expects()
    {
        LayerMask payZones = 1 << 9;

        Assert.True(payZones == LayerMask.FromLayer(9));
        Assert.True(payZones == 1 << 9);
        Assert.Equal(1 << 9, payZones.Value);
        Assert.Equal(1 << 9, (int)payZones);
        // In bits: 512 with layer 2 is 516, and without layer 9 that leaves 4, which is 1 << 2.
        Assert.True(payZones.With(2).Without(9) == LayerMask.FromLayer(2));
        Assert.Equal(LayerMask.Everything, ~LayerMask.Nothing);
        Assert.Equal(LayerMask.FromLayers(1, 2), LayerMask.FromLayer(1) | LayerMask.FromLayer(2));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Making_a_mask_from_a_layer_outside_0_to_31_is_refused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(layer));
    }
}
