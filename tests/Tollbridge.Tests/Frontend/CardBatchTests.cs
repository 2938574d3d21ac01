/*
 * Checks the flat cards that CardBatch puts in place of boxes, balls and patches: they must face
 * the eye, cover the shape, and carry the right colours and normals. Shapes and the eye go in as
 * world coordinates but the cards come out in render space, so the tests pass their own points
 * through CoordinateSpace.ToRender before comparing. Corners reads a card's four points back, and
 * AssertFacesEye and Inside do the geometry on them.
 */
using System;
using System.Numerics;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Meshes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class CardBatchTests
{
    /// <summary>
    /// Shared by the AddBox calls and AssertFacesEye, so a card made for another eye cannot be
    /// checked with that helper.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 24f, -21f);
    private static readonly Vector3 Red = new(1f, 0f, 0f);
    private static readonly Vector3 Skin = new(1f, 0.8f, 0.6f);

    /// <summary>
    /// Each matrix turns a unit cube into a limb or barrel: scale first, then rotation, then
    /// translation, since row vectors apply the leftmost matrix first.
    /// </summary>
    public static TheoryData<Matrix4x4> Boxes => new()
    {
        // A leg standing, an arm swung forward and out, a body lying down, a long thin gun barrel.
        Matrix4x4.CreateScale(0.22f, 0.55f, 0.26f) * Matrix4x4.CreateTranslation(2f, 0.3f, 9f),
        Matrix4x4.CreateScale(0.16f, 0.46f, 0.18f) * Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-6f, 1f, 14f),
        Matrix4x4.CreateScale(0.56f, 0.62f, 0.36f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(1f, 0.2f, 30f),
        Matrix4x4.CreateScale(0.06f, 0.08f, 0.7f) * Matrix4x4.CreateRotationY(2.4f) * Matrix4x4.CreateTranslation(-3f, 1.1f, 4f),
    };

    /// <summary>Seen from the eye, the card hides every corner of the box it stands for, and it faces the eye.</summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_card_faces_the_eye_and_covers_the_box_as_seen(Matrix4x4 box)
    {
        var cards = new CardBatch();

        cards.AddBox(box, Eye, Red, Skin);

        Assert.Equal(1, cards.Count);
        var corners = Corners(cards, 0);
        AssertFacesEye(corners);
        // One direction from the box's middle serves all eight corners, so the box is judged as in
        // a parallel view rather than along a separate ray for each corner.
        var toEye = Vector3.Normalize(CoordinateSpace.ToRender(Eye) - CoordinateSpace.ToRender(box.Translation));
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on each axis: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5).
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var corner = CoordinateSpace.ToRender(Vector3.Transform(local, box));
            Assert.True(Inside(corners, corner, toEye), $"box corner {i} at {corner} lies outside the card");
        }
    }

    /// <summary>
    /// The arm's middle is at height 1, so corners below it must be Skin and those above Red.
    /// </summary>
    [Fact]
    public void The_end_towards_the_box_bottom_takes_the_lower_colour()
    {
        var cards = new CardBatch();
        var arm = Matrix4x4.CreateScale(0.16f, 0.46f, 0.18f) * Matrix4x4.CreateTranslation(0f, 1f, 10f);

        cards.AddBox(arm, Eye, Red, Skin);

        var corners = Corners(cards, 0);
        var colours = cards.Colours;
        for (var v = 0; v < 4; v++)
        {
            var expected = corners[v].Y < 1f ? Skin : Red;
            // Green tells the two apart, 0 for Red and 204 for Skin, while their red channels are
            // equal. Colours take four bytes a corner, so green is at offset 1 and alpha at 3.
            Assert.Equal((byte)MathF.Round(expected.Y * 255f), colours[v * 4 + 1]);
            Assert.Equal(255, colours[v * 4 + 3]);
        }
    }

    /// <summary>
    /// Two four-cornered cards sharing a diagonal make the six corners of a hexagon. Every corner
    /// must lie on the ball's radius, within a ten-thousandth.
    /// </summary>
    [Fact]
    public void A_ball_is_a_hexagon_of_two_cards_as_wide_as_the_ball_facing_the_eye()
    {
        var cards = new CardBatch();
        var centre = new Vector3(3f, 1.5f, 12f);

        cards.AddBall(centre, 0.3f, Eye, Skin);

        Assert.Equal(2, cards.Count);
        for (var card = 0; card < 2; card++)
        {
            var corners = Corners(cards, card);
            AssertFacesEye(corners);
            foreach (var c in corners)
            {
                Assert.InRange(Vector3.Distance(c, CoordinateSpace.ToRender(centre)), 0.3f - 1e-4f, 0.3f + 1e-4f);
            }
        }
    }

    /// <summary>Corners lean their normals outwards like a box's, so a card shades round, and all of them look at the eye.</summary>
    [Fact]
    public void Corner_normals_lean_out_from_the_middle_and_towards_the_eye()
    {
        var cards = new CardBatch();
        var box = Matrix4x4.CreateScale(0.5f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.5f, 8f);

        cards.AddBox(box, Eye, Red, Red);

        var middle = CoordinateSpace.ToRender(box.Translation);
        var toEye = Vector3.Normalize(CoordinateSpace.ToRender(Eye) - middle);
        var corners = Corners(cards, 0);
        for (var v = 0; v < 4; v++)
        {
            var n = Vector3.Normalize(new Vector3(cards.Normals[v * 3], cards.Normals[v * 3 + 1], cards.Normals[v * 3 + 2]));
            // Above 0.5 means within 60 degrees of the direction to the eye. The normals are
            // brought to unit length first, so their stored length plays no part.
            Assert.True(Vector3.Dot(n, toEye) > 0.5f, $"normal {v} {n} turns away from the eye");
            Assert.True(Vector3.Dot(n, corners[v] - middle) > 0f, $"normal {v} {n} leans inwards");
        }
    }

    /// <summary>
    /// A box centred on the eye has no direction to face, and NaN or infinite values give no usable
    /// corners, so each must be dropped without leaving a partial card.
    /// </summary>
    [Fact]
    public void Nothing_is_added_for_a_box_at_the_eye_or_not_on_any_screen_and_clearing_empties_the_batch()
    {
        var cards = new CardBatch();

        cards.AddBox(Matrix4x4.CreateTranslation(Eye), Eye, Red, Red);
        cards.AddBox(Matrix4x4.CreateTranslation(float.NaN, 0f, 0f), Eye, Red, Red);
        cards.AddBall(new Vector3(0f, 1f, 5f), float.PositiveInfinity, Eye, Red);
        Assert.Equal(0, cards.Count);

        for (var i = 0; i < 1000; i++)
        {
            cards.AddPatch(new Vector3(i * 0.01f, 0f, 5f), 0.1f, 0.1f, Eye, Red);
        }

        Assert.Equal(1000, cards.Count);
        // Each patch is one card of four corners with three floats, twelve in all.
        Assert.Equal(1000 * 12, cards.Positions.Length);
        cards.Clear();
        Assert.Equal(0, cards.Count);
        Assert.True(cards.Colours.IsEmpty);
    }

    private static Vector3[] Corners(CardBatch cards, int card)
    {
        var p = cards.Positions;
        var corners = new Vector3[4];
        for (var v = 0; v < 4; v++)
        {
            // Positions are packed three floats to a corner and four corners to a card: corner 2
            // of card 1 starts at (4 + 2) * 3 = 18.
            var at = (card * 4 + v) * 3;
            corners[v] = new Vector3(p[at], p[at + 1], p[at + 2]);
        }

        return corners;
    }

    /// <summary>Both triangles (0 1 2, 0 2 3) wind anticlockwise seen from the eye, as front faces do in render space.</summary>
    private static void AssertFacesEye(Vector3[] c)
    {
        var eye = CoordinateSpace.ToRender(Eye);
        // The cross product of two edges points to the side from which the corners run
        // anticlockwise, so a positive dot product puts the eye on that side.
        Assert.True(Vector3.Dot(Vector3.Cross(c[1] - c[0], c[2] - c[0]), eye - c[0]) > 0f, "the first triangle faces away");
        Assert.True(Vector3.Dot(Vector3.Cross(c[2] - c[0], c[3] - c[0]), eye - c[0]) > 0f, "the second triangle faces away");
    }

    /// <summary>Whether <paramref name="point"/>, seen along <paramref name="toEye"/>, falls within the convex card.</summary>
    private static bool Inside(Vector3[] c, Vector3 point, Vector3 toEye)
    {
        // The point must lie on the inner side of all four edges. This relies on the anticlockwise
        // order that AssertFacesEye checks first; with the order reversed, inner points would
        // fail. The small negative limit lets points on an edge pass despite rounding.
        for (var i = 0; i < 4; i++)
        {
            var edge = c[(i + 1) % 4] - c[i];
            if (Vector3.Dot(Vector3.Cross(edge, point - c[i]), toEye) < -1e-4f)
            {
                return false;
            }
        }

        return true;
    }
}
