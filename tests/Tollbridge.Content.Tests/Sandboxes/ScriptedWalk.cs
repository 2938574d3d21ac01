using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;

namespace Tollbridge.Content.Tests.Sandboxes;

/// <summary>A tester's hand on the stick: steers straight at a point (the sandbox cameras look north) in real frames.</summary>
public static class ScriptedWalk
{
    private const float Frame = 1f / 60f;

    /// <summary>True when <paramref name="walker"/> stood on <paramref name="target"/> within <paramref name="seconds"/> of game time.</summary>
    public static bool To(World world, ManualJoystickSource stick, Transform walker, Vector3 target, float seconds)
    {
        var end = world.Time.TimeNow + seconds;
        while (world.Time.TimeNow < end)
        {
            var to = target - walker.Position;
            var flat = new Vector2(to.X, to.Z);
            if (flat.Length() < 0.3f)
            {
                stick.Release();
                return true;
            }

            var dir = Vector2.Normalize(flat);
            stick.Set(dir.X, dir.Y);
            world.Tick(Frame);
        }

        stick.Release();
        return false;
    }
}
