using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Frontend;

namespace Tollbridge.Tests.Frontend;

internal static class TestViews
{
    /// <summary>A 1280x720 view from 10 m behind and above <paramref name="target"/>.</summary>
    public static ViewProjection LookingAt(Vector3 target, float fov = 60f)
    {
        var from = target + new Vector3(0f, 6f, -10f);
        return new ViewProjection(from, MathUtil.LookRotation(target - from, Vector3.UnitY), fov, 1280f, 720f);
    }
}
