namespace Tollbridge.Engine.Tweens;

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    Position,
    LocalPosition,
    LocalY,
    LocalRotationEuler,
    RotationEuler,
    Scale,
    /// <summary>Any float, through a setter: image alpha, fills, colours.</summary>
    Value,
}
