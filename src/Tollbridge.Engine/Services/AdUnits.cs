using System;

namespace Tollbridge.Engine.Services;

/// <summary>The kinds of ad a service is set up for.</summary>
[Flags]
public enum AdUnits
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
    Banner = 4,
}
