/*
 * Logs Init before passing it to the base, while Close is only logged.
 */
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Tests.Level;

public sealed class RecordingPlace : AbstractPurchasablePlace
{
    public StartupLog? Log { get; init; }

    public override void Init()
    {
        Log?.Add(Name + ".Init");
        base.Init();
    }

    public override void Close() => Log?.Add(Name + ".Close");
}
