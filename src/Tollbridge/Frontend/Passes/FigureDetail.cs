namespace Tollbridge.Frontend.Passes;

/// <summary>How finely a figure is built, from how tall it is drawn on the screen.</summary>
internal enum FigureDetail
{
    /// <summary>
    /// A few dozen pixels tall: cards facing the camera for limbs, body, head and what it carries (corner
    /// boxes and a twelve-vertex head while it is see-through).
    /// </summary>
    Distant,

    /// <summary>Small on the screen: flat boxes, a head of few facets, no hands.</summary>
    Far,

    /// <summary>Close up: hands, a round head, boxed eyes.</summary>
    Near,
}
