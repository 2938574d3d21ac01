namespace Tollbridge.Frontend.Meshes;

/// <summary>The meshes everything is drawn from: unit shapes centred on their origin and one unit across, and the figure's parts.</summary>
internal enum RenderMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Disc,

    /// <summary>A figure's body, head and face in one piece, in its own units (see the character rig).</summary>
    FigureUpper,

    /// <summary>A figure's leg hanging from the hip joint.</summary>
    FigureLeg,

    /// <summary>A figure's arm and hand hanging from the shoulder joint.</summary>
    FigureArm,

    /// <summary>The body in one piece for figures small on the screen: a rounder head of fewer facets.</summary>
    FigureUpperFar,

    /// <summary>An arm for figures small on the screen: the hand is left out.</summary>
    FigureArmFar,

    /// <summary>The body for figures a few dozen pixels tall: corner boxes and a twelve-vertex head.</summary>
    FigureUpperDistant,

    /// <summary>A leg of eight corners for figures a few dozen pixels tall.</summary>
    FigureLegDistant,

    /// <summary>An arm of eight corners, skin at its end, for figures a few dozen pixels tall.</summary>
    FigureArmDistant,

    /// <summary>The unit cube of eight corners, for what distant figures carry.</summary>
    CubeDistant,

    /// <summary>A flat hexagon one unit across, the blob under a distant figure: a third of the disc's triangles.</summary>
    DiscDistant,

    /// <summary>The unit ball of twelve vertices, for spheres a few pixels across.</summary>
    SphereDistant,
}
