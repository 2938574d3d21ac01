/*
 * Two loop modes; Restart is zero, so it is the default.
 */
namespace Tollbridge.Engine;

public enum LoopType
{
    Restart,
    Yoyo,
}
