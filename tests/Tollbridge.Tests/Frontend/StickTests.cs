/*
 * Checks the on-screen stick and the maths that shapes and joins steering input. A FloatingStick
 * takes its centre from Press, follows Drag and returns to zero on Release, while StickMath works
 * on plain vectors. In both, the output's length stays at or below 1.
 */
using System.Numerics;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Input;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class StickTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f)] // inside the dead zone of a 70-pixel stick
    [InlineData(70f, 0f, 1f)]
    [InlineData(500f, 0f, 1f)] // far past the rim still reads as full, not more
    [InlineData(0f, -35f, 0.43f)]
    public void The_floating_stick_reads_the_drag_from_where_it_began(float dx, float dy, float expectedLength)
    {
        var stick = new FloatingStick { Radius = 70f };
        stick.Press(new Vector2(400f, 300f));
        stick.Drag(new Vector2(400f + dx, 300f + dy));

        Assert.Equal(expectedLength, stick.Output.Length(), 2);
        // The knob stops at the rim even for a 500-pixel drag; the extra 0.001 allows for
        // rounding.
        Assert.True(Vector2.Distance(stick.Knob, stick.Base) <= 70.001f);
    }

    [Fact]
    public void Dragging_up_the_screen_steers_forward_and_letting_go_stops()
    {
        var stick = new FloatingStick { Radius = 50f };
        stick.Press(new Vector2(100f, 100f));
        stick.Drag(new Vector2(100f, 40f));

        Assert.Equal(new Vector2(100f, 100f), stick.Base);
        // The 60-pixel drag is cut to the radius of 50. Screen Y falls going up, so the output's Y
        // has the opposite sign.
        Assert.Equal(new Vector2(100f, 50f), stick.Knob);
        Assert.Equal(1f, stick.Output.Y, 3);

        stick.Release();
        Assert.Equal(Vector2.Zero, stick.Output);
        // A drag without a new press must not bring the stick back to life.
        stick.Drag(new Vector2(0f, 0f));
        Assert.Equal(Vector2.Zero, stick.Output);
    }

    [Fact]
    public void Keys_and_sources_together_never_leave_the_unit_circle()
    {
        var diagonal = StickMath.FromKeys(left: false, right: true, down: false, up: true);
        Assert.Equal(1f, diagonal.Length(), 4);
        Assert.Equal(Vector2.Zero, StickMath.FromKeys(true, true, true, true));

        // Added plainly, these three would be about 2.41 long.
        var sum = StickMath.Combine(diagonal, new Vector2(1f, 0f), new Vector2(0f, 1f));
        Assert.Equal(1f, sum.Length(), 4);
        Assert.Equal(Vector2.Zero, StickMath.Shape(new Vector2(float.NaN, 1f), 0.1f));
    }
}
