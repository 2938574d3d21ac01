/*
 * Sets up the smallest level a player can run in and exposes its parts to the tests. The
 * constructor does all the work: it fills the player record, builds the island, camera and
 * joystick, and spawns the player last. The joystick and the player hold the same three channels,
 * so a stick moved through the TestWorld reaches the player and their events end up in Log. Tests
 * then step the world and read Position, State and Data.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>
/// A player as a level has one: on a round island, steered by a joystick controller that reads the test's
/// stick, with the died and respawned channels recorded in one list.
/// </summary>
public sealed class PlayerRig
{
    public const float IslandRadius = 20f;

    public PlayerRig(TestWorld test, Vector3 start, int money = 0, bool withAgent = true, float cameraYaw = 0f)
    {
        Test = test;
        Data = new PlayerData { BaseHealth = 10f, BaseMaxMoneyCount = 500 };
        Data.Init(money, 500, 0, 0, 3, 10f);
        // Subscribed before the joystick and the player are made, so an event raised during their
        // set-up is logged too.
        Died.EventRaised.AddListener(() => Log.Add("died"));
        Respawned.EventRaised.AddListener(() => Log.Add("respawned"));

        var ground = test.Create("Island");
        var surface = ground.AddComponent<NavSurface>();
        surface.Shape = NavShape.Circle;
        surface.Radius = IslandRadius;

        var camera = test.Create("Main Camera");
        camera.Transform.Rotation = MathUtil.FromEuler(50f, cameraYaw, 0f);
        camera.AddComponent(new Tollbridge.Engine.Rendering.Camera { IsMain = true });

        Joystick = test.Add("Joystick", new JoystickController
        {
            JoystickInputEventMediator = Input,
            PlayerDiedEventMediator = Died,
            PlayerRespawnedEventMediator = Respawned,
        });

        // Every component is added and every reference assigned before Spawn brings the object
        // into the world.
        var obj = new SceneObject("Player");
        obj.Transform.Position = start;
        if (withAgent)
        {
            // Without withAgent this stays null, and the player then makes no state machine.
            Agent = obj.AddComponent(new NavAgent { UpdateRotation = false });
        }

        Holder = obj.AddComponent(new DefaultWeaponController());
        Player = obj.AddComponent(new Player
        {
            PlayerData = Data,
            InputMediatorSO = Input,
            PlayerDiedEventMediator = Died,
            PlayerRespawnedEventMediator = Respawned,
        });
        test.World.Spawn(obj);
    }

    public TestWorld Test { get; }

    public PlayerData Data { get; }

    public Vector2EventMediatorSO Input { get; } = new();

    public VoidEventMediatorSO Died { get; } = new();

    public VoidEventMediatorSO Respawned { get; } = new();

    public List<string> Log { get; } = new();

    public JoystickController Joystick { get; }

    public NavAgent? Agent { get; }

    public DefaultWeaponController Holder { get; }

    public Player Player { get; }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>
    /// Null as long as the player has no state machine.
    /// </summary>
    public IState? State => Player.StateMachine?.GetCurrentState();
}
