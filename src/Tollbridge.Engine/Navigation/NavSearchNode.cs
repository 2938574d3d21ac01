namespace Tollbridge.Engine.Navigation;

/// <summary>What a search knows of one cell, kept together so a look at a cell is one memory access.</summary>
internal struct NavSearchNode
{
    /// <summary>Twice the search's generation while the cell is open, one more once it is closed; older values mean unseen.</summary>
    public int Stamp;

    /// <summary>Cost of the best way found to the cell, in cells.</summary>
    public float Cost;
}
