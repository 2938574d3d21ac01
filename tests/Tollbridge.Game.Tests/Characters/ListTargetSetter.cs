using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Tests.Weapons;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>The base target choice over a list the test holds.</summary>
public sealed class ListTargetSetter : AbstractTargetSetter<RecordingTarget>
{
    public ListTargetSetter(Transform selfT, List<RecordingTarget> candidates)
        : base(selfT, candidates)
    {
    }
}
