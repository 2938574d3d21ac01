using Tollbridge.Engine.Tweens;

namespace Tollbridge.Engine.UI;

/// <summary>Tweens of a widget's colour, through its world's tween runner.</summary>
public static class GraphicTweenExtensions
{
    /// <summary>Fades the widget's alpha from where it is now to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration)
    {
        System.ArgumentNullException.ThrowIfNull(graphic);
        return graphic.World.Tweens.Value(graphic.Alpha, to, duration, graphic.AlphaSetter);
    }

    /// <summary>Moves an image's fill from where it is now to <paramref name="to"/>.</summary>
    public static Tween TweenFill(this Image image, float to, float duration)
    {
        System.ArgumentNullException.ThrowIfNull(image);
        return image.World.Tweens.Value(image.FillAmount, to, duration, image.FillSetter);
    }
}
