using System;

namespace Tollbridge.Engine.Physics;

/// <summary>What the pair search asks of every proxy, one byte each so a scan over them stays in cache.</summary>
[Flags]
internal enum ProxyFlags : byte
{
    None = 0,

    /// <summary>Enabled, active and not destroyed when last looked at.</summary>
    Live = 1,

    /// <summary>Live, finite and in the grid or the oversize list: something pairs and queries can meet.</summary>
    Filed = 2,
    Trigger = 4,

    /// <summary>Covers too many cells to be worth hashing; tested against everything instead.</summary>
    Oversize = 8,

    /// <summary>Carried by a rigid body, whose motion may stretch it over the step.</summary>
    Body = 16,

    /// <summary>The shape sits off the object's origin, so a move alone does not tell where its centre went.</summary>
    Offset = 32,

    /// <summary>Something on its object, or on its body's object, overrides a trigger callback.</summary>
    Hears = 64,
}
