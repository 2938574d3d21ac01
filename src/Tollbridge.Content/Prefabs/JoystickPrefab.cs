using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The on-screen stick and the component that turns it into the player's movement input. The front end
/// draws the stick only while its object is active, which the controller switches with the player's
/// death, respawn and win.
/// </summary>
public static class JoystickPrefab
{
    public const string ObjectName = "Joystick Controller";
    public const string StickName = "Joystick";

    /// <summary>Put it in the scene after the main camera: it reads the camera's yaw when it wakes.</summary>
    public static SceneObject Build(EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        var stick = PrefabParts.Child(root, StickName, System.Numerics.Vector3.Zero);
        stick.AddComponent(new Joystick());
        root.AddComponent(new JoystickController
        {
            JoystickInputEventMediator = channels.JoystickInput,
            JoystickObject = stick,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerRespawnedEventMediator = channels.PlayerRespawned,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        return root;
    }
}
