using System.Collections.Generic;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    [Theory]
    // Spheres: touching counts, a hair apart does not.
    [InlineData("sphere 0.5", "0 0 0", "sphere 0.5", "1 0 0", true)]
    [InlineData("sphere 0.5", "0 0 0", "sphere 0.5", "1.01 0 0", false)]
    [InlineData("sphere 0.5", "0 0 0", "sphere 0.5", "0 -1 0", true)]
    // Sphere and box: face contact, and near a corner where the boxes around both overlap but the shapes do not.
    [InlineData("sphere 0.5", "0 0 0", "box 1 1 1", "1 0 0", true)]
    [InlineData("sphere 0.5", "0 0 0", "box 1 1 1", "1.01 0 0", false)]
    [InlineData("sphere 0.5", "0 0 0", "box 1 1 1", "0.8 0 0.8", true)]
    [InlineData("sphere 0.5", "0 0 0", "box 1 1 1", "0.9 0 0.9", false)]
    // A thin wall turned 45 degrees: on its line it touches, beside it (inside its bounding box) it does not.
    [InlineData("box 4 1 0.2 yaw 45", "0 0 0", "sphere 0.3", "1 0 -1", true)]
    [InlineData("box 4 1 0.2 yaw 45", "0 0 0", "sphere 0.3", "1 0 1", false)]
    // Boxes: a turned one reaches out by half its diagonal; stacked boxes touch on their faces.
    [InlineData("box 1 1 1 yaw 45", "0 0 0", "box 1 1 1", "1.2 0 0", true)]
    [InlineData("box 1 1 1 yaw 45", "0 0 0", "box 1 1 1", "1.25 0 0", false)]
    [InlineData("box 1 1 1 yaw 30", "0 0 0", "box 1 1 1 yaw 75", "0 1 0", true)]
    [InlineData("box 1 1 1", "0 0 0", "box 1 1 1", "0 1.01 0", false)]
    // Capsules (radius 0.5, height 2: the inner segment runs from -0.5 to 0.5).
    [InlineData("capsule 0.5 2", "0 0 0", "sphere 0.5", "0 1.5 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "sphere 0.5", "0 2 0", false)]
    [InlineData("capsule 0.5 2", "0 0 0", "sphere 0.5", "1 0.3 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "box 1 1 1", "1 0 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "box 1 1 1", "0 1.5 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "box 1 1 1", "0 2 0", false)]
    [InlineData("capsule 0.5 2", "0 0 0", "box 1 1 1", "0.9 1.4 0", false)]
    [InlineData("capsule 0.5 2", "0 0 0", "capsule 0.5 2", "1 0 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "capsule 0.5 2", "0 2 0", true)]
    [InlineData("capsule 0.5 2", "0 0 0", "capsule 0.5 2", "0 3 0", false)]
    // Scale and centre offset move the shape with the object.
    [InlineData("sphere 0.5 scale 2", "0 0 0", "sphere 0.5", "1.5 0 0", true)]
    [InlineData("sphere 0.5", "0 0 0", "sphere 0.5", "1.5 0 0", false)]
    [InlineData("box 1 1 1 scale 3", "0 0 0", "sphere 0.5", "2 0 0", true)]
    [InlineData("capsule 0.5 2 scale 2", "0 0 0", "sphere 0.5", "0 2.5 0", true)]
    [InlineData("capsule 0.5 2 scale 2", "0 0 0", "sphere 0.5", "0 2.6 0", false)]
    [InlineData("sphere 0.5 center 1 0 0", "0 0 0", "sphere 0.5", "2 0 0", true)]
    [InlineData("sphere 0.5 center 1 0 0 yaw 90", "0 0 0", "sphere 0.5", "0 0 -2", true)]
    public void Trigger_reports_an_overlap_exactly_when_the_shapes_touch(string firstShape, string firstAt, string secondShape, string secondAt, bool touching)
    {
        // Each pair both ways round: the first shape as the trigger, then the second.
        foreach (var firstIsTrigger in new[] { true, false })
        {
            using var world = new World(1);
            var log = new List<string>();
            var first = Shapes.Make(world, "A", firstShape, Shapes.V(firstAt), trigger: firstIsTrigger);
            var second = Shapes.Make(world, "B", secondShape, Shapes.V(secondAt), trigger: !firstIsTrigger);
            Shapes.Listen(first, log);
            Shapes.Listen(second, log);

            Shapes.Tick(world);

            var expected = firstIsTrigger ? new[] { "A:Enter(B)", "B:Enter(A)" } : new[] { "B:Enter(A)", "A:Enter(B)" };
            Assert.Equal(touching ? expected : new string[0], log);
        }
    }
}
