/*
 * Resolves a sprite name to its canonical spelling and paints the matching icon through a Painter.
 * Draw passes the name through Normalise, switches on the result and calls one drawing method,
 * which gives its coordinates as fractions of the widget's square and leaves mapping and fading to
 * the Painter. Shapes within an icon are painted back to front, so a later shape covers an earlier
 * one and the order of calls is part of the picture. Nothing is remembered between calls.
 */
using System;
using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// The named sprites, drawn from flat shapes in their own colours times the image's tint: "money",
/// "companion", a weapon per kind ("unarmed", "melee", "gun", "shotgun", "rifle") and a few shapes
/// ("circle", "ring", "rounded", "heart", "star", "arrow", "check", "lock"). Names are matched without
/// regard to case, with a few common aliases.
/// </summary>
internal static class SpriteIcons
{
    /// <summary>
    /// Used for the companion's eyes and the lock's keyhole, and multiplied by the tint like the
    /// other colours.
    /// </summary>
    private static readonly Color Outline = new(34, 44, 70, 255);

    /// <summary>Draws the named icon; false when the name is unknown (the caller draws a plain rectangle).</summary>
    public static bool Draw(in Painter p, string name, Color tint)
    {
        // The cases are matched exactly, so they rely on Normalise returning lower-case canonical
        // names. Null, for a blank or unknown name, lands in the default case.
        switch (Normalise(name))
        {
            case "money":
                Money(p, tint);
                return true;
            case "companion":
                Companion(p, tint);
                return true;
            case "unarmed":
                Fist(p, tint);
                return true;
            case "melee":
                Sword(p, tint);
                return true;
            case "gun":
                Pistol(p, tint);
                return true;
            case "shotgun":
                Shotgun(p, tint);
                return true;
            case "rifle":
                Rifle(p, tint);
                return true;
            case "circle":
                // Plain radii of one half, not passed through Round, so the shape fills a widget
                // that is not square as an ellipse. The ring below stretches the same way.
                p.Ellipse(new Vector2(0.5f), new Vector2(0.5f), tint);
                return true;
            case "ring":
                p.Sector(new Vector2(0.5f), new Vector2(0.38f), new Vector2(0.5f), 0f, 360f, tint);
                return true;
            case "rounded":
                p.RoundedRect(0f, 0f, 1f, 1f, 0.3f, tint);
                return true;
            case "heart":
                Heart(p, tint);
                return true;
            case "star":
                Star(p, tint);
                return true;
            case "arrow":
                Arrow(p, tint);
                return true;
            case "check":
                Check(p, tint);
                return true;
            case "lock":
                Lock(p, tint);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Agrees with Draw only while every name Normalise can return has a case there.
    /// </summary>
    public static bool IsKnown(string name) => Normalise(name) is not null;

    /// <summary>The canonical icon name for <paramref name="name"/>, or null for an unknown one.</summary>
    public static string? Normalise(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        // Surrounding spaces are dropped before matching, so " Cash " gives "money".
        var n = name.Trim();
        if (Is(n, "money") || Is(n, "cash") || Is(n, "coin") || Is(n, "dollar"))
        {
            return "money";
        }

        if (Is(n, "companion") || Is(n, "ally") || Is(n, "person") || Is(n, "squad"))
        {
            return "companion";
        }

        if (Is(n, "unarmed") || Is(n, "fist") || Is(n, "hands"))
        {
            return "unarmed";
        }

        if (Is(n, "melee") || Is(n, "sword") || Is(n, "bat"))
        {
            return "melee";
        }

        if (Is(n, "gun") || Is(n, "pistol"))
        {
            return "gun";
        }

        foreach (var known in KnownNames)
        {
            if (Is(n, known))
            {
                // Returns the array's own spelling rather than the caller's: "Star" comes back as
                // "star", which the switch in Draw needs.
                return known;
            }
        }

        return null;
    }

    /// <summary>
    /// Names without aliases. One added here also needs a case in Draw, or IsKnown would accept a
    /// name that Draw refuses.
    /// </summary>
    private static readonly string[] KnownNames = { "shotgun", "rifle", "circle", "ring", "rounded", "heart", "star", "arrow", "check", "lock" };

    /// <summary>
    /// Ordinal comparison keeps the match independent of the machine's culture, where the casing of
    /// letters such as i can differ.
    /// </summary>
    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so a white opaque tint changes nothing. The
    /// products are computed as int before the division: 204 under a tint of 128 is 26112 / 255 =
    /// 102, rounded down.
    /// </summary>
    private static Color Tint(Color own, Color tint) => new(
        (byte)(own.R * tint.R / 255),
        (byte)(own.G * tint.G / 255),
        (byte)(own.B * tint.B / 255),
        (byte)(own.A * tint.A / 255));

    private static void Money(in Painter p, Color tint)
    {
        var dark = Tint(new Color(36, 128, 64, 255), tint);
        var bill = Tint(new Color(92, 204, 110, 255), tint);
        var light = Tint(new Color(186, 242, 180, 255), tint);
        // Two bills, the back one peeking out, with the round seal in the middle.
        p.RoundedRect(0.10f, 0.16f, 0.98f, 0.74f, 0.08f, dark);
        // The front bill's dark shape is 0.04 larger on each side than the green one painted over
        // it, which leaves a border.
        p.RoundedRect(0.02f, 0.26f, 0.90f, 0.84f, 0.08f, dark);
        p.RoundedRect(0.06f, 0.30f, 0.86f, 0.80f, 0.06f, bill);
        // The centre (0.46, 0.55) is the middle of the front bill, not of the widget. Round keeps
        // the seal circular when the widget is not square.
        p.Ellipse(new Vector2(0.46f, 0.55f), p.Round(0.16f), light);
        p.Ellipse(new Vector2(0.46f, 0.55f), p.Round(0.10f), dark);
        p.Ellipse(new Vector2(0.17f, 0.55f), p.Round(0.04f), light);
        p.Ellipse(new Vector2(0.75f, 0.55f), p.Round(0.04f), light);
    }

    private static void Companion(in Painter p, Color tint)
    {
        var body = Tint(new Color(70, 150, 255, 255), tint);
        var skin = Tint(new Color(255, 214, 170, 255), tint);
        var dark = Tint(Outline, tint);
        // Sweeps from nine o'clock over the top to three o'clock; 450 is 90 plus a full turn, so
        // the sweep stays positive. Centred on the bottom edge, the shoulders rise to y = 0.54,
        // and the head painted next overlaps them.
        p.Sector(new Vector2(0.5f, 1.0f), Vector2.Zero, new Vector2(0.42f, 0.46f), 270f, 450f, body);
        p.Ellipse(new Vector2(0.5f, 0.34f), p.Round(0.25f), skin);
        p.Ellipse(new Vector2(0.42f, 0.34f), p.Round(0.035f), dark);
        p.Ellipse(new Vector2(0.58f, 0.34f), p.Round(0.035f), dark);
    }

    private static void Fist(in Painter p, Color tint)
    {
        var skin = Tint(new Color(255, 206, 160, 255), tint);
        var shade = Tint(new Color(214, 150, 110, 255), tint);
        p.RoundedRect(0.18f, 0.22f, 0.82f, 0.78f, 0.16f, skin);
        // Three creases at x = 0.34, 0.50 and 0.66 divide the 0.64 wide fist into four equal
        // fingers.
        for (var i = 1; i < 4; i++)
        {
            var x = 0.18f + i * 0.16f;
            p.Line(new Vector2(x, 0.24f), new Vector2(x, 0.46f), 0.035f, shade);
        }

        // The thumb's shadow goes first and reaches 0.02 further left and 0.04 further down than
        // the skin over it, so only those edges show.
        p.RoundedRect(0.10f, 0.46f, 0.40f, 0.66f, 0.1f, shade);
        p.RoundedRect(0.12f, 0.44f, 0.40f, 0.62f, 0.09f, skin);
    }

    private static void Sword(in Painter p, Color tint)
    {
        var steel = Tint(new Color(214, 226, 240, 255), tint);
        var edge = Tint(new Color(150, 168, 196, 255), tint);
        var gold = Tint(new Color(255, 196, 60, 255), tint);
        var grip = Tint(new Color(140, 82, 50, 255), tint);
        // Drawn along the diagonal, point at the top right.
        p.Quad(new Vector2(0.86f, 0.08f), new Vector2(0.92f, 0.14f), new Vector2(0.40f, 0.66f), new Vector2(0.34f, 0.60f), steel);
        // Shares its base with the blade's short end, so the tip joins without a gap.
        p.Triangle(new Vector2(0.86f, 0.08f), new Vector2(0.95f, 0.05f), new Vector2(0.92f, 0.14f), steel);
        p.Line(new Vector2(0.89f, 0.11f), new Vector2(0.37f, 0.63f), 0.02f, edge);
        // The guard runs across the blade's diagonal, and its midpoint (0.33, 0.67) is where the
        // grip starts.
        p.Line(new Vector2(0.22f, 0.56f), new Vector2(0.44f, 0.78f), 0.09f, gold);
        p.Line(new Vector2(0.33f, 0.67f), new Vector2(0.16f, 0.84f), 0.08f, grip);
        p.Ellipse(new Vector2(0.13f, 0.87f), p.Round(0.06f), gold);
    }

    private static void Pistol(in Painter p, Color tint)
    {
        var metal = Tint(new Color(90, 100, 124, 255), tint);
        var light = Tint(new Color(150, 160, 186, 255), tint);
        var grip = Tint(new Color(120, 74, 48, 255), tint);
        p.RoundedRect(0.10f, 0.28f, 0.90f, 0.50f, 0.05f, metal);
        p.Rect(0.14f, 0.30f, 0.86f, 0.36f, light);
        p.Quad(new Vector2(0.22f, 0.50f), new Vector2(0.44f, 0.50f), new Vector2(0.40f, 0.86f), new Vector2(0.16f, 0.86f), grip);
        // The half ring from three o'clock through six to nine hangs below the body, whose lower
        // edge is also at y = 0.50.
        p.Sector(new Vector2(0.52f, 0.50f), new Vector2(0.06f), new Vector2(0.10f), 90f, 270f, metal);
    }

    private static void Shotgun(in Painter p, Color tint)
    {
        var metal = Tint(new Color(84, 92, 112, 255), tint);
        var wood = Tint(new Color(168, 98, 52, 255), tint);
        var light = Tint(new Color(210, 140, 84, 255), tint);
        p.Rect(0.30f, 0.36f, 0.98f, 0.46f, metal);
        p.Rect(0.30f, 0.47f, 0.92f, 0.53f, metal);
        // Painted after the lower tube so that it covers part of it; the 0.01 gap between the two
        // metal bars keeps them readable as separate.
        p.RoundedRect(0.56f, 0.50f, 0.80f, 0.60f, 0.04f, light);
        p.Quad(new Vector2(0.02f, 0.46f), new Vector2(0.34f, 0.36f), new Vector2(0.36f, 0.56f), new Vector2(0.04f, 0.68f), wood);
    }

    private static void Rifle(in Painter p, Color tint)
    {
        var metal = Tint(new Color(70, 78, 98, 255), tint);
        var light = Tint(new Color(130, 140, 166, 255), tint);
        var wood = Tint(new Color(150, 92, 54, 255), tint);
        p.Rect(0.28f, 0.38f, 0.99f, 0.44f, metal);
        p.RoundedRect(0.26f, 0.34f, 0.64f, 0.52f, 0.03f, metal);
        p.Rect(0.36f, 0.26f, 0.56f, 0.32f, light);
        // Starts at y = 0.52, the lower edge of the body, and slants forward as it goes down.
        p.Quad(new Vector2(0.44f, 0.52f), new Vector2(0.52f, 0.52f), new Vector2(0.56f, 0.76f), new Vector2(0.48f, 0.76f), metal);
        p.Quad(new Vector2(0.02f, 0.42f), new Vector2(0.30f, 0.36f), new Vector2(0.30f, 0.52f), new Vector2(0.04f, 0.62f), wood);
    }

    private static void Heart(in Painter p, Color tint)
    {
        var red = Tint(new Color(255, 84, 104, 255), tint);
        // On a square widget the two lobes overlap around x = 0.5, and the triangle below fills
        // the rest down to the point.
        p.Ellipse(new Vector2(0.31f, 0.36f), p.Round(0.22f), red);
        p.Ellipse(new Vector2(0.69f, 0.36f), p.Round(0.22f), red);
        p.Triangle(new Vector2(0.11f, 0.44f), new Vector2(0.89f, 0.44f), new Vector2(0.5f, 0.88f), red);
    }

    private static void Star(in Painter p, Color tint)
    {
        var gold = Tint(new Color(255, 206, 60, 255), tint);
        // Set below the middle because a five-pointed star reaches further up than down: with a
        // radius of 0.48 on a square widget it spans y = 0.06 to about 0.93.
        var centre = new Vector2(0.5f, 0.54f);
        var outer = p.Round(0.48f);
        var inner = p.Round(0.2f);
        for (var i = 0; i < 5; i++)
        {
            // Each point is two triangles from the centre, meeting at the tip and ending at the
            // notches 36 degrees to either side. For i = 0 the tip is at twelve o'clock; its notch
            // at 36 is also the one the next point, at 72, starts from.
            var a = i * 72f;
            p.Triangle(centre, PointAt(centre, outer, a), PointAt(centre, inner, a + 36f), gold);
            p.Triangle(centre, PointAt(centre, inner, a - 36f), PointAt(centre, outer, a), gold);
        }
    }

    private static void Arrow(in Painter p, Color tint)
    {
        var c = Tint(new Color(255, 214, 64, 255), tint);
        p.Triangle(new Vector2(0.5f, 0.04f), new Vector2(0.94f, 0.50f), new Vector2(0.06f, 0.50f), c);
        // Starts 0.01 above the base of the head so that no seam shows between them.
        p.Rect(0.32f, 0.49f, 0.68f, 0.96f, c);
    }

    private static void Check(in Painter p, Color tint)
    {
        var green = Tint(new Color(80, 210, 110, 255), tint);
        p.Line(new Vector2(0.12f, 0.52f), new Vector2(0.40f, 0.80f), 0.16f, green);
        // Line ends are cut square with no joint, so this stroke starts left of where the short
        // one ends, and their overlap fills the corner.
        p.Line(new Vector2(0.34f, 0.80f), new Vector2(0.90f, 0.20f), 0.16f, green);
    }

    private static void Lock(in Painter p, Color tint)
    {
        var body = Tint(new Color(255, 190, 60, 255), tint);
        var metal = Tint(new Color(150, 160, 180, 255), tint);
        var dark = Tint(Outline, tint);
        p.Sector(new Vector2(0.5f, 0.44f), p.Round(0.16f), p.Round(0.26f), 270f, 450f, metal);
        // The legs continue the half ring above: on a square widget its band spans 0.24 to 0.34 on
        // the left and 0.66 to 0.76 on the right. They overlap the ring by 0.01 and run on below y
        // = 0.48, where the body covers their ends.
        p.Rect(0.24f, 0.43f, 0.34f, 0.5f, metal);
        p.Rect(0.66f, 0.43f, 0.76f, 0.5f, metal);
        p.RoundedRect(0.16f, 0.48f, 0.84f, 0.94f, 0.12f, body);
        p.Ellipse(new Vector2(0.5f, 0.66f), p.Round(0.07f), dark);
        p.Rect(0.47f, 0.66f, 0.53f, 0.82f, dark);
    }

    /// <summary>
    /// Angles run clockwise from twelve o'clock, as in the Painter's Sector. Y grows downwards,
    /// hence the minus: 0 degrees gives the point above the centre, 90 the one to its right.
    /// </summary>
    private static Vector2 PointAt(Vector2 centre, Vector2 radius, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return centre + new Vector2(MathF.Sin(a) * radius.X, -MathF.Cos(a) * radius.Y);
    }
}
