using System;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// A firing range: one lane per weapon kind, bare hands at the front to the rifle at the back, seen from
/// the side so each fighter shows in profile, with a fighter that takes its
/// weapon from that kind's factory and keeps attacking a training dummy. Shows every kind's look in the
/// hand, its attack and recoil, muzzle flashes, bullets and the shotgun's fan, and the dummies' flinch.
/// </summary>
public static class WeaponsSandbox
{
    public const float LaneSpacing = 3.2f;
    public const float FighterX = -4f;

    /// <summary>Hits that knock a dummy over, after which it stands up again at once.</summary>
    public const float DummyHealth = 12f;

    private static readonly Vector3 CameraPosition = new(-0.5f, 11f, -15f);
    private static readonly Vector3 CameraTarget = new(-0.5f, 0f, 0.5f);

    // Hand points in the figure's space, as on the player.
    private static readonly Vector3 MeleeHold = new(0.38f, 0.58f, 0.18f);
    private static readonly Vector3 RangedHold = new(0.3f, 0.82f, 0.45f);
    private static readonly Vector3 RangedAim = new(0f, 0.9f, 6f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var assets = new CharacterAssets();

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });

        BuildGround(world);
        var kinds = WeaponKinds.All;
        var dummies = new TrainingDummy[kinds.Count];
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var z = LaneZ(i);
            var factory = WeaponFactoryPrefabs.Spawn(world, kind, assets);
            var reach = factory?.WeaponToSpawn?.AttackDistance ?? AbstractWeaponController.UnarmedReach;
            // Close weapons stand at the rim of their reach, guns well inside it.
            var gap = WeaponKinds.IsRanged(kind) ? reach * 0.75f : reach;
            dummies[i] = SpawnDummy(world, assets, new Vector3(FighterX + gap, 0f, z));
            SpawnFighter(world, assets, new Vector3(FighterX, 0f, z), factory, dummies[i]);
        }

        BuildLabel(world, dummies);
    }

    private static void BuildGround(World world)
    {
        var range = world.CreateObject("Range");
        var grass = new Material("RangeGrass", new ColorRgba(0.5f, 0.8f, 0.38f));
        var lane = new Material("Lane", new ColorRgba(0.93f, 0.84f, 0.62f));
        PrefabParts.Mesh(range, "Ground", PrimitiveShape.Box, new Vector3(0f, -0.25f, 0f), new Vector3(24f, 0.5f, 20f), grass, shadows: false);
        for (var i = 0; i < WeaponKinds.All.Count; i++)
        {
            PrefabParts.Mesh(range, "Lane", PrimitiveShape.Box, new Vector3(0f, 0.01f, LaneZ(i)), new Vector3(14f, 0.02f, 2.2f), lane, shadows: false);
        }
    }

    /// <summary>Bare hands and the crowbar nearest the camera, where their swings read best; the guns behind.</summary>
    private static float LaneZ(int lane) => (lane - (WeaponKinds.All.Count - 1) * 0.5f) * LaneSpacing;

    private static TrainingDummy SpawnDummy(World world, CharacterAssets assets, Vector3 at)
    {
        var root = new SceneObject("Dummy") { Layer = PrefabLayers.Enemy };
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.FromEuler(0f, -90f, 0f);
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var spark = PrefabParts.Child(root, "HitSpark", new Vector3(0f, 1.1f, 0.3f)).AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = new ColorRgba(1f, 0.95f, 0.7f),
            BurstCount = 10,
            Size = 0.12f,
            Speed = 3.5f,
            Gravity = 9f,
            Duration = 0.35f,
        });
        root.AddComponent(new Animator { Graph = assets.AnimatorGraph });
        var dummy = root.AddComponent(new TrainingDummy { Spark = spark });
        PrefabParts.AddMesh(root, PrimitiveShape.Capsule, new Vector3(0.8f, 1.8f, 0.8f), new Vector3(0f, 0.9f, 0f), new Material("Straw", new ColorRgba(0.9f, 0.74f, 0.38f)));
        world.Spawn(root);
        return dummy;
    }

    private static void SpawnFighter(World world, CharacterAssets assets, Vector3 at, WeaponFactory? factory, TrainingDummy dummy)
    {
        var root = new SceneObject("Fighter") { Layer = PrefabLayers.Companion };
        root.Transform.Position = at;
        var melee = PrefabParts.Child(root, "MeleeHold", MeleeHold);
        var ranged = PrefabParts.Child(root, "RangedHold", RangedHold);
        var aim = PrefabParts.Child(root, "RangedLookAt", RangedAim);
        var holder = root.AddComponent(new DefaultWeaponController
        {
            MeleeWeaponHoldPoint = melee.Transform,
            RangedWeaponHoldPoint = ranged.Transform,
            RangedLookAt = aim.Transform,
        });
        var animator = root.AddComponent(new Animator { Graph = assets.AnimatorGraph });
        var driver = root.AddComponent(new AnimationController { Animator = animator, AnimatorData = assets.AnimatorData });
        root.AddComponent(new Fighter { Factory = factory, Dummy = dummy, WeaponController = holder, AnimationController = driver });
        PrefabParts.AddMesh(root, PrimitiveShape.Capsule, new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f), new Material("Fighter", new ColorRgba(0.25f, 0.55f, 0.95f)));
        world.Spawn(root);
    }

    private static void BuildLabel(World world, TrainingDummy[] dummies)
    {
        var (panel, label) = SandboxParts.TextPanel(world, "HUD", "Lanes", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 74f), 10f, 26f, TextAlignment.Center);
        panel.AddComponent(new HitLabel { Label = label, Dummies = dummies });
    }

    /// <summary>Arms itself from its factory, faces its dummy and attacks it for as long as the scene runs.</summary>
    private sealed class Fighter : AbstractEntity
    {
        public WeaponFactory? Factory { get; init; }

        public TrainingDummy? Dummy { get; init; }

        protected override void Start()
        {
            Init(null);
            _isInit = true;
            OnEntityInitialized();
            var weapon = Factory.IsAlive() ? Factory!.GetWeapon() : null;
            if (weapon.IsAlive() && _weaponController.IsAlive())
            {
                weapon!.Owner.SetActive(true);
                _weaponController!.SetWeapon(weapon);
            }

            _animationController?.SetAttack(true);
        }

        protected override void Update()
        {
            base.Update();
            if (!Dummy.IsAlive() || !_weaponController.IsAlive())
            {
                return;
            }

            var target = Dummy!.Transform.Position;
            Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z), Vector3.UnitY);
            var weapon = _weaponController!.CurrentWeapon;
            if (weapon.CanAttack)
            {
                weapon.UseWeapon(Dummy, 1f);
            }
        }
    }

    /// <summary>Takes every hit, throws a spark and counts it; knocked to nothing it is whole again at once.</summary>
    private sealed class TrainingDummy : AbstractEntity
    {
        public ParticleEffect? Spark { get; init; }

        public int Hits { get; private set; }

        public override void Damage(float damage)
        {
            base.Damage(damage);
            Hits++;
            Spark?.Play();
            if (_currentHealth <= 0f)
            {
                _currentHealth = DummyHealth;
            }
        }

        protected override void Awake()
        {
            base.Awake();
            _currentHealth = DummyHealth;
        }
    }

    /// <summary>Hits per lane; the text is rebuilt only when a count changed.</summary>
    private sealed class HitLabel : Behaviour
    {
        private int _shown = -1;

        public TextLabel? Label { get; init; }

        public TrainingDummy[] Dummies { get; init; } = Array.Empty<TrainingDummy>();

        protected override void Update()
        {
            if (Label is null)
            {
                return;
            }

            var total = 0;
            for (var i = 0; i < Dummies.Length; i++)
            {
                total += Dummies[i].Hits;
            }

            if (total == _shown)
            {
                return;
            }

            _shown = total;
            var line = string.Empty;
            for (var i = 0; i < Dummies.Length && i < WeaponKinds.All.Count; i++)
            {
                line += $"{WeaponKinds.All[i]} {Dummies[i].Hits}    ";
            }

            Label.Text = "Hits on the dummies\n" + line.TrimEnd();
        }
    }
}
