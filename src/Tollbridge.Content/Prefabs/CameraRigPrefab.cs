using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The level camera: a rig that eases after the player and leans with the stick, and under it the main
/// camera, which looks down at the player and makes the scenery in between see-through.
/// </summary>
public static class CameraRigPrefab
{
    public const string ObjectName = "Camera Rig";
    public const string CameraName = "Main Camera";

    /// <summary>Subtracted from the player's position: the camera rests 12 m up and 8 m behind.</summary>
    public static readonly Vector3 Offset = new(0f, -12f, 8f);

    /// <summary>How far the view leans, in metres, with the stick pushed all the way.</summary>
    public const float LeanMultiplier = 2.2f;

    /// <summary>How quickly the lean catches up with the stick (share of the way per second).</summary>
    public const float LeanSmoothing = 3f;

    public const float FieldOfView = 50f;

    /// <summary>What the see-through line may hit: the scenery that can fade, and the player that ends the line.</summary>
    public static LayerMask LookThroughMask => LayerMask.FromLayers(PrefabLayers.Scenery, PrefabLayers.Player);

    /// <summary>Looks straight down the offset, so the player rests in the middle of the view.</summary>
    public static float Pitch => MathF.Atan2(-Offset.Y, Offset.Z) * MathUtil.Rad2Deg;

    public static SceneObject Build(Transform target, EventChannels channels) => Build(target, channels, Offset, LeanSmoothing, LeanMultiplier);

    /// <summary>The rig with a level's own camera tuning: where it rests from the player, how fast it eases, how far it leans.</summary>
    public static SceneObject Build(Transform target, EventChannels channels, Vector3 offset, float smoothFactor, float leanMultiplier)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        root.AddComponent(new FollowTarget
        {
            Target = target,
            SelfTransform = root.Transform,
            InputEventMediator = channels.JoystickInput,
            Offset = offset,
            InputOffsetMultiplier = leanMultiplier,
            SmoothFactor = smoothFactor,
        });

        var camera = PrefabParts.Child(root, CameraName, Vector3.Zero);
        camera.Transform.LocalRotation = MathUtil.FromEuler(MathF.Atan2(-offset.Y, offset.Z) * MathUtil.Rad2Deg, 0f, 0f);
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = FieldOfView });
        camera.AddComponent(new LookThroughObjects { Player = target, MaskForEverything = LookThroughMask });
        return root;
    }

    /// <summary>Puts the rig in the scene behind <paramref name="target"/>; spawn it before the joystick, which reads the camera's yaw.</summary>
    public static Camera Spawn(World world, Transform target, EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        var root = world.Spawn(Build(target, channels));
        return root.GetComponentInChildren<Camera>()!;
    }
}
