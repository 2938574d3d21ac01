/*
 * Decides whether successive loops repeat forwards or alternate direction.
 */
namespace Tollbridge.Engine.Tweens;

public enum LoopType
{
    Restart,
    Yoyo,
}
