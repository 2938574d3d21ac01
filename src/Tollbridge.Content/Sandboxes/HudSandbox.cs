/*
 * Builds a small island with a camera and a HUD, then drives that HUD from a script instead of a
 * player. Build creates one set of channels and one PlayerData and hands both to the HUD and to
 * GoalFeed, so they are the only link between the two. GoalFeed resets its counts in Start,
 * advances one of them per beat in Update and announces the totals, until PlayerWon is raised. It
 * then waits and reloads the active scene.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// The heads-up display on its own, fed by a script through the real goal channels: goals fill one
/// step at a time, money comes and goes, companions are hired and lost, the player is hurt. When every
/// goal is met the HUD wins the level; a few seconds later the script starts over.
/// </summary>
public static class HudSandbox
{
    public const float StepSeconds = 0.4f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        // Gives the HUD initialised data to be built with; the feed's Start runs Init again with
        // 250 as the first value instead of 0.
        playerData.Init(0, 1000, 0, 0, 5, PlayerTuning.BaseHealth);

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 9f, -9f);
        camera.Transform.Rotation = MathUtil.FromEuler(42f, 0f, 0f);
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });

        var ground = world.CreateObject("Island");
        PrefabParts.Mesh(ground, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(18f, 1f, 18f), new Material("Grass", new ColorRgba(0.45f, 0.78f, 0.36f)), shadows: false);
        PrefabParts.Mesh(ground, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(23f, 1f, 23f), new Material("Shallows", new ColorRgba(0.42f, 0.8f, 0.9f)), shadows: false);
        PrefabParts.Mesh(ground, "Tower", PrimitiveShape.Box, new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 2f), new Material("Stone", new ColorRgba(0.7f, 0.66f, 0.6f)));

        // The HUD is spawned ahead of the feed, so it exists before the first counts are
        // announced.
        world.Spawn(HudPrefab.Build(channels, playerData));
        world.CreateObject("Goal feed").AddComponent(new GoalFeed { Channels = channels, PlayerData = playerData });
    }

    /// <summary>Plays the goals forward on a fixed beat, as a level's goal controller would announce them, and plays the scene again after a win.</summary>
    private sealed class GoalFeed : Behaviour
    {
        /// <summary>
        /// These targets set the length of a run: spending needs six turns of 250, which come at
        /// steps 0, 4, 8, 12, 16 and 20, so the last goal is met on the 21st beat, a little over 8
        /// seconds in.
        /// </summary>
        private const int Spawners = 3;
        private const int Stores = 2;
        private const int MoneyToSpend = 1500;
        private const int Companions = 4;
        private const float RestartSeconds = 4f;

        private float _next;
        private int _step;
        private int _captured;
        private int _stores;
        private int _spent;
        private int _hired;
        private bool _won;
        /// <summary>
        /// Only meaningful while _won is true.
        /// </summary>
        private float _restartAt;

        public EventChannels? Channels { get; init; }

        public PlayerData? PlayerData { get; init; }

        protected override void OnEnable()
        {
            Channels?.PlayerWon.EventRaised.AddListener(OnWon);
        }

        protected override void OnDisable()
        {
            Channels?.PlayerWon.EventRaised.RemoveListener(OnWon);
        }

        protected override void Start() => Restart();

        protected override void Update()
        {
            if (_won)
            {
                // A fresh scene, as a level played again: the HUD counts its squad from the hire
                // signals, so only a new HUD starts again from none.
                if (Time.TimeNow >= _restartAt)
                {
                    World.Scenes.LoadScene(World.Scenes.ActiveScene.BuildIndex);
                    // Cleared so that a further Update on this object cannot request the load
                    // again.
                    _won = false;
                }

                return;
            }

            if (Time.TimeNow < _next)
            {
                return;
            }

            // Counted from now, not from the missed deadline, so a long frame delays the script
            // and never causes a burst of steps.
            _next = Time.TimeNow + StepSeconds;
            Advance(_step++);
        }

        private void Restart()
        {
            var c = Channels;
            if (c is null)
            {
                return;
            }

            _won = false;
            _step = 0;
            _captured = 0;
            _stores = 0;
            _spent = 0;
            _hired = 0;
            _next = Time.TimeNow + StepSeconds;
            // With no PlayerData the whole call is skipped, its arguments included.
            PlayerData?.Init(250, 1000, 0, 0, 5, PlayerData.BaseHealth);
            c.MustNotDie.OnValueChanged(true);
            Announce(c);
            c.VaultsOpenedGoal.OnValueChanged(0, 0);
            c.CompanionsArmedGoal.OnValueChanged(0, 0);
            c.MoneyCollectedGoal.OnValueChanged(0, 0);
            // Raised last, once every goal has its starting count and target.
            c.GoalsChanged.RaiseEvent();
        }

        private void Advance(int step)
        {
            var c = Channels;
            if (c is null)
            {
                return;
            }

            switch (step % 4)
            {
                case 0:
                    _spent = Math.Min(_spent + 250, MoneyToSpend);
                    PlayerData?.AddMoney(150);
                    break;
                case 1:
                    // A guard rather than a clamp, because the hire signal must stop along with
                    // the count: step 13 raises the fourth, and step 17 raises none.
                    if (_hired < Companions)
                    {
                        _hired++;
                        c.CompanionHired.RaiseEvent();
                    }

                    // Takes 2 health but stops at 40% of the base: with a base of 3, the result is
                    // 1.2, not 1. The refill follows two steps later.
                    PlayerData?.SetHealth(Math.Max(PlayerData.BaseHealth * 0.4f, PlayerData.CurrentHealth - 2f));
                    break;
                case 2:
                    _captured = Math.Min(_captured + 1, Spawners);
                    PlayerData?.TakeMoney(100);
                    break;
                default:
                    _stores = Math.Min(_stores + 1, Stores);
                    PlayerData?.SetMaxHealth();
                    break;
            }

            Announce(c);
        }

        private void Announce(EventChannels c)
        {
            // All four totals go out on every step, including those that did not change.
            c.StoresOpenedGoal.OnValueChanged(_stores, Stores);
            c.MoneySpentGoal.OnValueChanged(_spent, MoneyToSpend);
            c.CompanionsHiredGoal.OnValueChanged(_hired, Companions);
            c.SpawnersCapturedGoal.OnValueChanged(_captured, Spawners);
        }

        private void OnWon()
        {
            // Only the first win sets the deadline; a repeated signal would otherwise keep pushing
            // the reload back.
            if (!_won)
            {
                _won = true;
                _restartAt = Time.TimeNow + RestartSeconds;
            }
        }
    }
}
