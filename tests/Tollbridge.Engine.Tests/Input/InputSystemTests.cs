/*
 * Checks how the world's input turns a joystick source into axes that game code can read. Most
 * tests set world.Input.Source, step a frame so that the source is polled, and read the axes back
 * by name, by property or through a component. The private classes at the end stand in for sources
 * that follow a script, throw or report a drag, and for a behaviour that records what it sees.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Xunit;

namespace Tollbridge.Engine.Tests.Input;

public sealed class InputSystemTests
{
    [Theory]
    [InlineData("Horizontal", 0.25f)]
    [InlineData("Vertical", -0.5f)]
    [InlineData("horizontal", 0f)] // names are exact, as the game spells them
    [InlineData("Jump", 0f)]
    [InlineData("", 0f)]
    public void Axes_are_read_by_name(string axis, float expected)
    {
        using var world = new World(1);
        // The vector is about 0.56 long, inside the rim, so both values come through unscaled and
        // can be compared exactly.
        world.Input.Source = new ManualJoystickSource { Axes = new Vector2(0.25f, -0.5f) };
        world.Tick(1f / 60f);
        Assert.Equal(expected, world.Input.GetAxis(axis));
    }

    [Theory]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(-3f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, 0.5f, 0f, 0.5f)]
    [InlineData(float.PositiveInfinity, 0f, 1f, 0f)]
    public void Axes_stay_inside_the_stick_rim(float h, float v, float eh, float ev)
    {
        // A stick beyond length 1 is brought back to it: (1, 1) is about 1.414 long and gives
        // 0.7071 on each axis. NaN turns only its own axis to 0, and infinity ends at 1.
        using var world = new World(1);
        world.Input.Source = new ManualJoystickSource { Axes = new Vector2(h, v) };
        world.Tick(1f / 60f);
        Assert.Equal(eh, world.Input.Horizontal, 5);
        Assert.Equal(ev, world.Input.Vertical, 5);
    }

    [Fact]
    public void The_source_is_read_once_per_frame_before_updates()
    {
        using var world = new World(1);
        var script = new ScriptedSource(new Vector2(0.1f, 0), new Vector2(0.2f, 0), new Vector2(0.3f, 0));
        world.Input.Source = script;
        var reader = world.CreateObject("player").AddComponent<AxisReader>();
        world.Run(3);
        // The first entry is already 0.1, so the source was polled before Update in the same
        // frame; a later poll would leave each entry a frame behind.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, reader.Seen);
        Assert.Equal(3, script.Reads);
    }

    [Fact]
    public void A_failing_source_reads_as_a_released_stick_and_is_counted()
    {
        using var world = new World(1);
        // A good reading comes first, so the zero checked below is a real release and not just the
        // starting value.
        world.Input.Source = new ManualJoystickSource { Axes = Vector2.One };
        world.Tick(1f / 60f);
        world.Input.Source = new ThrowingSource();
        world.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, world.Input.Axes);
        Assert.Equal(1, world.Input.SourceFailures);
    }

    [Fact]
    public void Without_a_source_the_axes_keep_what_the_front_end_wrote()
    {
        using var world = new World(1);
        world.Input.Horizontal = 0.5f;
        world.Input.Vertical = 9f;
        world.Run(2);
        // Vertical is limited to 1 first, then (0.5, 1), which is 1.118034 long, is scaled to
        // about (0.447, 0.894). Scaling (0.5, 9) directly would leave only about 0.055 for the
        // horizontal axis.
        Assert.Equal(new Vector2(0.5f, 1f) / new Vector2(1.118034f, 1.118034f), world.Input.Axes);
    }

    [Fact]
    public void The_on_screen_stick_reads_as_released_while_hidden_and_shows_where_it_is_dragged()
    {
        using var world = new World(1);
        world.Input.Source = new DragSource();
        var stick = world.CreateObject("joystick").AddComponent<Joystick>();
        world.Tick(1f / 60f);
        Assert.Equal(0.6f, stick.Horizontal);
        Assert.Equal(-0.8f, stick.GetAxis("Vertical"));
        Assert.True(stick.IsDragging);
        Assert.Equal(new Vector2(100, 500), stick.DragOrigin);
        Assert.Equal(new Vector2(160, 580), stick.DragPosition);

        // No frame follows, so the stick must read as released at once, although its source would
        // still report a drag.
        stick.Owner.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsDragging);
    }

    private sealed class AxisReader : Behaviour
    {
        public List<float> Seen { get; } = new();

        protected internal override void Update() => Seen.Add(World.Input.GetAxis(InputAxis.Horizontal));
    }

    private sealed class ScriptedSource : IJoystickSource
    {
        private readonly Vector2[] _frames;

        public ScriptedSource(params Vector2[] frames) => _frames = frames;

        public int Reads { get; private set; }

        /// <summary>
        /// Min gets the count from before the increment, so reads 0, 1 and 2 give those frames and
        /// later reads repeat the last one. At least one frame is needed, as an empty list would
        /// give index -1.
        /// </summary>
        public JoystickState Read() => new(_frames[System.Math.Min(Reads++, _frames.Length - 1)]);
    }

    private sealed class ThrowingSource : IJoystickSource
    {
        public JoystickState Read() => throw new System.IO.EndOfStreamException("replay ended early");
    }

    private sealed class DragSource : IJoystickSource
    {
        public JoystickState Read() => new(new Vector2(0.6f, -0.8f), true, new Vector2(100, 500), new Vector2(160, 580));
    }
}
