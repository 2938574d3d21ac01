namespace Tollbridge.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite, whatever the fill amount.</summary>
    Simple,

    /// <summary>Only the <see cref="Image.FillAmount"/> share of the sprite, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
