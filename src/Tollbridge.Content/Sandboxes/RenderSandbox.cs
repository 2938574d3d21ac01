/*
 * Builds a fixed showcase scene and fills it with wandering figures as a load for the renderer.
 * Build makes the camera first, because the town's labels and the health bars need it, then the
 * islands, whose array the bridges and the crowd reuse. One seeded random source passes through
 * islands, town and crowd in that order, so an added draw or a changed order shifts the layout
 * that follows. Small helpers such as Mesh, Icon and Bar make the parts, and a single Palette
 * supplies the materials. Once built, what moves the figures is Walker, a small state machine that
 * steers a NavAgent and picks animation states by name.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.UI;
using Tollbridge.Content.Prefabs;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// A scene built in code to look at and measure the renderer: three islands on the sea joined by two
/// bridges, buildings, trees, pay zones with world labels, a HUD with goal bars and every icon, and a
/// crowd of characters walking between the islands, some armed, some fighting, some falling.
/// </summary>
public static class RenderSandbox
{
    public const int DefaultCharacters = 100;

    /// <summary>
    /// BuildCrowd casts i % WeaponKinds straight to WeaponType, which holds only while the enum's
    /// numbers run from 0 without gaps.
    /// </summary>
    private static readonly int WeaponKinds = Enum.GetValues<WeaponType>().Length;

    private static readonly Vector3 CameraPosition = new(0f, 24f, -21f);
    private static readonly Vector3 CameraTarget = new(-2f, 0f, 9f);

    public static void Build(Scene scene, int characters)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        // The fixed seed repeats rocks, trees, money, crowd spots and health on each run. Figure
        // headings and the walkers' choices come from world.Random instead, so they do not disturb
        // this sequence.
        var random = new RandomSource(20240611);
        var palette = new Palette();

        var camera = BuildCamera(world);
        var islands = BuildIslands(world, palette, random);
        // Both bridges start from the first island, so a walk between the second and the third
        // leads over it. The indices, like the fixed coordinates in BuildTown, depend on the order
        // and places set in BuildIslands.
        BuildBridge(world, palette, islands[0], islands[1]);
        BuildBridge(world, palette, islands[0], islands[2]);
        BuildTown(world, palette, camera, random);
        BuildHud(world);
        world.CreateObject("Joystick").AddComponent<Joystick>();
        // The count is held to 0 to 10000, so a negative number gives an empty crowd. The player
        // figure is extra and is built even then.
        BuildCrowd(world, palette, camera, islands, Math.Clamp(characters, 0, 10000), random);
    }

    private static Camera BuildCamera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = CameraPosition;
        // Has to follow the position, because the direction is worked out from where the camera
        // stands.
        obj.Transform.LookAt(CameraTarget);
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        return camera;
    }

    private static Island[] BuildIslands(World world, Palette palette, RandomSource random)
    {
        var islands = new[]
        {
            new Island(new Vector3(0f, 0f, 0f), 14f),
            new Island(new Vector3(6f, 0f, 40f), 11f),
            new Island(new Vector3(-34f, 0f, 22f), 9.5f),
        };

        foreach (var island in islands)
        {
            var root = world.CreateObject("Island");
            root.Transform.Position = island.Centre;
            var ground = root.AddComponent<NavSurface>();
            ground.Shape = NavShape.Circle;
            // The walkable circle ends 0.8 inside the grass, at 13.2 on the first island. Walkers
            // choose points up to 12.5 from its centre (margin 1.5), so their targets stay on it.
            ground.Radius = island.Radius - 0.8f;
            ground.Area = NavArea.Island;
            var d = island.Radius * 2f;
            // The grass top flush with y = 0, a sandy beach a step below it and the shallows below that,
            // made top first so the lower rings lose the depth test instead of being painted over.
            Mesh(root, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(d, 1f, d), palette.Grass, shadows: false);
            // Each disc is 1 thick, so the tops lie at y = 0, -0.12 and -0.6. The beach reaches
            // 1.2 past the grass and the shallows 2.25, which leaves each lower disc showing as a
            // ring.
            Mesh(root, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(d + 2.4f, 1f, d + 2.4f), palette.Sand, shadows: false);
            Mesh(root, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), palette.Shallows, shadows: false);

            // Rocks along the beach and a few trees inside the rim.
            var rocks = (int)(island.Radius * 0.8f);
            // The cast drops the fraction: 0.8 times the radius gives 11, 8 and 7 rocks on the
            // three islands.
            for (var i = 0; i < rocks; i++)
            {
                var a = random.Range(0f, MathF.Tau);
                // Rock centres sit 0.2 to 1.1 outside the grass, within the beach's 1.2. The angle
                // is measured from +Z, which is why X takes the sine and Z the cosine.
                var r = island.Radius + random.Range(0.2f, 1.1f);
                var s = random.Range(0.5f, 1.3f);
                Mesh(root, "Rock", PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * r, -0.15f, MathF.Cos(a) * r), new Vector3(s * 1.3f, s * 0.7f, s), palette.Rock);
            }

            var trees = (int)(island.Radius * 0.7f);
            for (var i = 0; i < trees; i++)
            {
                var a = random.Range(0f, MathF.Tau);
                // Trees stand 1 to 2.5 inside the rim, which leaves the middle of the island free
                // for the buildings and pay zones.
                var r = island.Radius - random.Range(1f, 2.5f);
                Tree(root, new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), random.Range(0.8f, 1.25f), palette);
            }
        }

        return islands;
    }

    /// <summary>A plank bridge from rim to rim, its deck a few hundredths above the grass so they never flicker.</summary>
    private static void BuildBridge(World world, Palette palette, Island from, Island to)
    {
        var flat = to.Centre - from.Centre;
        flat.Y = 0f;
        var distance = flat.Length();
        // The two centres must differ in X or Z: with a distance of 0 this divides by zero and the
        // whole bridge gets invalid positions.
        var direction = flat / distance;
        var start = from.Centre + direction * (from.Radius - 1.5f);
        // Each end runs 1.5 into its island, hence the added 3. From the first to the second
        // island the centres are 40.45 apart, so the length is 40.45 - 14 - 11 + 3 = 18.45. The
        // overlap also joins the walkable areas, as the island's own stops only 0.8 inside the
        // rim.
        var length = distance - from.Radius - to.Radius + 3f;
        var root = world.CreateObject("Bridge");
        root.Transform.Position = start;
        // Turns the root's +Z along the bridge, so the parts below need only a z from 0 to length,
        // whatever way the bridge runs.
        root.Transform.Rotation = MathUtil.LookRotation(direction);

        const float width = 3.4f;
        var deck = root.AddComponent<NavSurface>();
        deck.Shape = NavShape.Box;
        deck.Area = NavArea.Bridge;
        deck.Center = new Vector3(0f, 0f, length * 0.5f);
        // The walkable strip is 2.4 wide against a deck of 3.4. That keeps a walker's centre 0.5
        // from the edge, a little more than its agent radius of 0.4.
        deck.Size = new Vector3(width - 1f, 0f, length);
        Mesh(root, "Beam", PrimitiveShape.Box, new Vector3(-width * 0.5f + 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), palette.Post, shadows: false);
        Mesh(root, "Beam", PrimitiveShape.Box, new Vector3(width * 0.5f - 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), palette.Post, shadows: false);
        var planks = (int)(length / 0.75f);
        // The spacing is stretched so that whole planks fill the length: 18.45 / 0.75 gives 24
        // planks, 0.77 apart, with a gap of about 0.15 between them. Under 0.75 the count is 0 and
        // the loop, with its division by planks, does not run.
        for (var i = 0; i < planks; i++)
        {
            var z = (i + 0.5f) * length / planks;
            var shade = i % 3 == 0 ? palette.PlankDark : palette.Plank;
            Mesh(root, "Plank", PrimitiveShape.Box, new Vector3(0f, 0.06f, z), new Vector3(width, 0.12f, 0.62f), shade, shadows: false);
        }

        var posts = Math.Max(2, (int)(length / 3f));
        // The count is of gaps, so the loop includes the end and sets one more pair of posts: 6
        // gaps of 3.07 make 7 pairs on the 18.45 bridge. The minimum of 2 also keeps the division
        // from meeting a zero.
        for (var i = 0; i <= posts; i++)
        {
            var z = i * length / posts;
            // Steps from -1 to 1, the left and the right edge, skipping 0.
            for (var side = -1; side <= 1; side += 2)
            {
                Mesh(root, "Post", PrimitiveShape.Cylinder, new Vector3(side * width * 0.5f, 0.55f, z), new Vector3(0.22f, 1.1f, 0.22f), palette.Post, shadows: false);
                Mesh(root, "Cap", PrimitiveShape.Sphere, new Vector3(side * width * 0.5f, 1.14f, z), new Vector3(0.3f, 0.3f, 0.3f), palette.Roof, shadows: false);
            }
        }

        for (var side = -1; side <= 1; side += 2)
        {
            Mesh(root, "Rope", PrimitiveShape.Box, new Vector3(side * width * 0.5f, 0.95f, length * 0.5f), new Vector3(0.08f, 0.08f, length), palette.Rope, shadows: false);
        }
    }

    private static void BuildTown(World world, Palette palette, Camera camera, RandomSource random)
    {
        // A copy of the camera's heading at build time. The signs are not turned again, so they
        // face the view squarely only while the camera keeps this rotation.
        var facing = camera.Transform.Rotation;

        // The first island: a store, a hospital, pay zones and money waiting on the ground.
        House(world, "Store", new Vector3(-7.5f, 0f, 4f), new Vector3(4.2f, 2.6f, 3.6f), palette.Wall, palette.Roof, palette);
        Label(world, "Store", new Vector3(-7.5f, 6.3f, 4f), facing, "STORE", 44f, new ColorRgba(1f, 1f, 1f));
        House(world, "Hospital", new Vector3(7.5f, 0f, 6f), new Vector3(3.6f, 2.4f, 3.4f), palette.WallWhite, palette.RoofTeal, palette);
        // Two bars in the same place, one wide and one tall, form the cross. The hospital's front
        // wall is at z = 6 - 1.7 = 4.3 and the bars end at 4.29, so they stand just clear of it.
        Mesh(world.CreateObject("Cross"), "Cross", PrimitiveShape.Box, new Vector3(7.5f, 2.2f, 4.25f), new Vector3(1f, 0.3f, 0.08f), palette.Cross, shadows: false);
        Mesh(world.CreateObject("Cross"), "Cross", PrimitiveShape.Box, new Vector3(7.5f, 2.2f, 4.25f), new Vector3(0.3f, 1f, 0.08f), palette.Cross, shadows: false);
        Label(world, "Hospital", new Vector3(7.5f, 5.8f, 6f), facing, "HOSPITAL", 40f, new ColorRgba(1f, 1f, 1f));

        PayZone(world, palette, new Vector3(-3f, 0f, -4f), "$300", 0.35f);
        PayZone(world, palette, new Vector3(3.5f, 0f, -3.5f), "$1,200", 0.8f);
        PayZone(world, palette, new Vector3(2f, 0f, 34f), "$2,500", 0.1f);

        for (var stack = 0; stack < 6; stack++)
        {
            var at = new Vector3(-5f + stack * 0.9f, 0f, 0.5f + random.Range(-0.3f, 0.3f));
            // Heights run 1, 2, 3, 1, 2, 3 over the six stacks, 12 bundles in all.
            var height = 1 + stack % 3;
            for (var i = 0; i < height; i++)
            {
                // Bundles are 0.18 high and set 0.2 apart, so a thin gap shows between them and
                // their faces never coincide.
                Mesh(world.CreateObject("Money"), "Money", PrimitiveShape.Box, at + new Vector3(0f, 0.1f + i * 0.2f, 0f), new Vector3(0.6f, 0.18f, 0.38f), palette.Money);
            }
        }

        // The second island: a row of houses.
        for (var i = 0; i < 3; i++)
        {
            // Houses stand at x = 1, 6 and 11; the middle one lines up with the island's centre
            // and the VILLAGE sign.
            var at = new Vector3(1f + i * 5f, 0f, 44f);
            House(world, "House", at, new Vector3(3f, 2.2f, 3f), i == 1 ? palette.WallWhite : palette.Wall, i == 1 ? palette.Roof : palette.RoofTeal, palette);
        }

        Label(world, "Village", new Vector3(6f, 5.5f, 44f), facing, "VILLAGE", 40f, new ColorRgba(1f, 0.95f, 0.6f));

        // The third island: the vault and its spawner tower, with sparks over the vault.
        var vault = world.CreateObject("Vault");
        vault.Transform.Position = new Vector3(-34f, 0f, 24f);
        Mesh(vault, "Body", PrimitiveShape.Box, new Vector3(0f, 1.3f, 0f), new Vector3(3.6f, 2.6f, 3f), palette.Vault);
        // A cylinder stands upright, so a quarter turn about X points its round face out of the
        // front wall. The wall is at z = -1.5 and the door spans -1.47 to -1.57, sunk in a little
        // so no gap shows.
        Mesh(vault, "Door", PrimitiveShape.Cylinder, new Vector3(0f, 1.3f, -1.52f), new Vector3(1.8f, 0.1f, 1.8f), palette.Gold, shadows: false).Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        Label(world, "Vault", new Vector3(-34f, 4.6f, 24f), facing, "VAULT", 40f, new ColorRgba(1f, 0.85f, 0.3f));
        var tower = world.CreateObject("Spawner");
        tower.Transform.Position = new Vector3(-30f, 0f, 18f);
        Mesh(tower, "Base", PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(3f, 0.3f, 3f), palette.Enemy);
        Mesh(tower, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f), palette.Post);
        Mesh(tower, "Flag", PrimitiveShape.Box, new Vector3(0.6f, 2.6f, 0f), new Vector3(1.1f, 0.7f, 0.06f), palette.Enemy, shadows: false);

        // The gravity passed here also picks the look in Sparks: the first two are quick
        // fountains, and the third, with 0, is a slow drift of larger specks.
        Sparks(world, new Vector3(-34f, 3f, 24f), new ColorRgba(1f, 0.85f, 0.25f), gravity: 6f);
        Sparks(world, new Vector3(-7.5f, 0.5f, 1.5f), new ColorRgba(0.5f, 0.95f, 0.5f), gravity: 5f);
        Sparks(world, new Vector3(-30f, 0.3f, 18f), new ColorRgba(1f, 1f, 1f, 0.8f), gravity: 0f);
    }

    /// <summary>
    /// Lays out a HUD with fixed sample values; nothing here ties the numbers or bars to the crowd.
    /// Y grows upwards, so offsets from a top corner are negative in Y, and from the right edge
    /// negative in X too.
    /// </summary>
    private static void BuildHud(World world)
    {
        var hud = world.CreateObject("HUD");
        hud.AddComponent<Canvas>();

        // Money and squad counters, top corners.
        var money = Panel(hud, "Money", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(230f, 64f));
        Icon(money, "money", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(56f, 48f));
        Text(money, "1,250", new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(140f, 48f), 38f, TextAlignment.Left, ColorRgba.White);

        var squad = Panel(hud, "Squad", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(200f, 64f));
        Icon(squad, "companion", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(48f, 48f));
        Text(squad, "12/20", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(120f, 48f), 38f, TextAlignment.Left, ColorRgba.White);

        // The goal bars under a title, and the total bar that decides the win.
        var goals = Panel(hud, "Goals", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(420f, 176f));
        Text(goals, "LEVEL 1", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(300f, 34f), 28f, TextAlignment.Center, new ColorRgba(1f, 0.93f, 0.55f));
        string[] icons = { "melee", "companion", "money" };
        // Paired with icons by position, so both arrays need the same length.
        float[] fills = { 0.75f, 0.4f, 0.9f };
        for (var i = 0; i < icons.Length; i++)
        {
            // Rows sit at -52, -86 and -120 from the panel's top. The last icon ends 134 down, and
            // the total bar starts 150 down (176 - 26), so they do not touch.
            var y = -52f - i * 34f;
            Icon(goals, icons[i], new Vector2(0f, 1f), new Vector2(16f, y), new Vector2(30f, 28f));
            Bar(goals, new Vector2(0f, 1f), new Vector2(56f, y), new Vector2(340f, 16f), fills[i], new ColorRgba(0.4f, 0.85f, 1f));
        }

        Bar(goals, new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(388f, 14f), 0.68f, new ColorRgba(1f, 0.78f, 0.2f));

        // Every weapon icon along the bottom.
        string[] weapons = { "unarmed", "melee", "gun", "shotgun", "rifle" };
        // Slots are 72 wide with gaps of 12, hence steps of 84 and one more 12 for the far edge: 5
        // * 84 + 12 = 432. The last slot ends at 420, which leaves the same 12 on both sides.
        var row = Panel(hud, "Weapons", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(weapons.Length * 84f + 12f, 84f));
        for (var i = 0; i < weapons.Length; i++)
        {
            var slot = world.CreateObject("Slot", row.Transform);
            var rect = slot.AddComponent<RectPlacement>();
            rect.Pin(new Vector2(0f, 0.5f), new Vector2(12f + i * 84f, 0f), new Vector2(72f, 72f));
            var back = slot.AddComponent<Image>();
            back.Sprite = "rounded";
            // Index 2, the gun, is tinted to look like the selected weapon.
            back.Color = i == 2 ? new ColorRgba(1f, 0.8f, 0.3f, 0.95f) : new ColorRgba(1f, 1f, 1f, 0.85f);
            Icon(slot, weapons[i], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        }
    }

    private static void BuildCrowd(World world, Palette palette, Camera camera, Island[] islands, int count, RandomSource random)
    {
        // One graph serves the whole crowd and the player; each figure has its own Animator to
        // hold its current state.
        var graph = FigureGraph();
        for (var i = 0; i < count; i++)
        {
            // One in three is an enemy with a health bar; the squad has every kind of weapon.
            var enemy = i % 3 == 2;
            // With three islands this turns on i % 3 just as the enemy test does, so enemies start
            // on the third island, by the spawner tower, and the squad on the first two. Changing
            // the number of islands mixes them.
            var island = islands[i % islands.Length];
            var spot = island.RandomPoint(random, 1.5f);
            var weapon = (WeaponType)(i % WeaponKinds);
            var figure = Figure(world, graph, enemy ? palette.Enemy : palette.Companion, spot, weapon, palette);
            var walker = figure.AddComponent<Walker>();
            // These have to be set before Walker's Start runs. With Islands still empty, its first
            // Walk would return without a destination.
            walker.Islands = islands;
            walker.Weapon = weapon;
            walker.Random = world.Random;
            if (enemy)
            {
                // Fills the bar between 0.35 and 0.95, so no enemy looks full or empty; a draw of
                // 0.5 gives 0.65.
                HealthBar(world, figure, camera, 0.35f + 0.6f * random.Value);
            }
        }

        // The player, in the middle of the first island, carrying a stack of money on its back.
        var player = Figure(world, graph, palette.Player, new Vector3(0f, 0f, 2f), WeaponType.Melee, palette);
        // The stack is a child of the player and moves with it. It sits at a negative z because a
        // figure faces along +Z. This figure gets no Walker, so it stays where it is and idles.
        var stack = world.CreateObject("Stack", player.Transform);
        stack.Transform.LocalPosition = new Vector3(0f, 0.75f, -0.32f);
        for (var i = 0; i < 5; i++)
        {
            Mesh(stack, "Money", PrimitiveShape.Box, new Vector3(0f, i * 0.16f, 0f), new Vector3(0.5f, 0.14f, 0.3f), palette.Money, shadows: false);
        }

        // Cannot be null here, as Figure gives each figure an Animator.
        var animator = player.GetComponent<Animator>()!;
        animator.Play("Idle");
    }

    /// <summary>A character: its body's stand-in shape, an animator and the weapon held in the right hand.</summary>
    private static SceneObject Figure(World world, AnimatorGraph graph, Material colour, Vector3 at, WeaponType weapon, Palette palette)
    {
        // Created without entering the world, then given its body, animator and weapon, and
        // spawned last, so it never appears half built.
        var obj = new SceneObject(world, "Figure");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.FromEuler(0f, world.Random.Range(0f, 360f), 0f);
        var body = obj.AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.Size = new Vector3(0.7f, 1.8f, 0.7f);
        // Half the capsule's height of 1.8, which puts the feet at y = 0, the object's own
        // position.
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Material = colour;
        var animator = obj.AddComponent<Animator>();
        animator.Graph = graph;
        // Needs the graph set first, as that is where the parameter is declared. The name must
        // match the one in FigureGraph.
        animator.SetInteger("WeaponType", (int)weapon);
        if (weapon != WeaponType.Unarmed)
        {
            Weapon(world, obj, weapon, palette);
        }

        world.Spawn(obj);
        return obj;
    }

    /// <summary>The weapon of that kind from its recipe, in a hold point where the figure's right hand rests when holding it.</summary>
    private static void Weapon(World world, SceneObject figure, WeaponType weapon, Palette palette)
    {
        var hand = world.CreateObject("RightHand", figure.Transform);
        // MathF works in radians. For a gun's 60 degrees the hand ends at y = 1.08 - 0.55 * 0.5 =
        // 0.805 and z = 0.55 * 0.866 = 0.476; at 0 degrees it would hang straight down at 0.53.
        var arm = HoldingArm(weapon) * MathF.PI / 180f;
        // The drawn figure's right shoulder, and its hand 0.55 below it swung forward by the holding angle.
        hand.Transform.LocalPosition = new Vector3(0.38f, 1.08f - 0.55f * MathF.Cos(arm), 0.55f * MathF.Sin(arm));
        // Both hold points are the same hand, so melee and ranged weapons end up in one place.
        var holder = figure.AddComponent(new DefaultWeaponController { MeleeWeaponHoldPoint = hand.Transform, RangedWeaponHoldPoint = hand.Transform });
        var recipe = weapon switch
        {
            WeaponType.Melee => WeaponPrefabs.BuildCrowbar(palette.Characters),
            WeaponType.Gun => WeaponPrefabs.BuildGun(palette.Characters, null),
            WeaponType.Shotgun => WeaponPrefabs.BuildShotgun(palette.Characters, null),
            _ => WeaponPrefabs.BuildRifle(palette.Characters, null),
        };
        // Attached with its local placement kept, so the weapon takes its position and turn from
        // the hand. Unarmed does not reach the recipe switch, because Figure asks for a weapon
        // only for the other kinds. The firearms get no bullet template; a Walker's attack is only
        // an animation.
        recipe.Transform.SetParent(hand.Transform, false);
        holder.SetWeapon(recipe.GetComponent<AbstractWeapon>());
    }

    private static void HealthBar(World world, SceneObject figure, Camera camera, float health)
    {
        var obj = world.CreateObject("Health", figure.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        // Scales canvas units to world units: 110 by 16 becomes a bar 1.1 wide and 0.16 high,
        // floating above the 1.8 tall body.
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(110f, 16f);
        obj.AddComponent<Image>().Color = new ColorRgba(0.1f, 0.1f, 0.15f, 0.7f);
        var fill = world.CreateObject("Fill", obj.Transform);
        fill.AddComponent<RectPlacement>().Stretch(3f);
        var bar = fill.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = health;
        bar.Color = new ColorRgba(1f, 0.35f, 0.3f);
        // The bar hangs from a figure that turns as it walks, so a rotation set once, as Label
        // does, would not keep it towards the camera.
        obj.AddComponent<FaceCamera>().Camera = camera;
    }

    /// <summary>How far forward the figure's right arm is raised while it stands holding that kind (degrees).</summary>
    private static float HoldingArm(WeaponType weapon) => weapon switch
    {
        WeaponType.Melee => 20f,
        WeaponType.Gun => 60f,
        WeaponType.Unarmed => 0f,
        _ => 70f,
    };

    /// <summary>The figures' animation controller: idle, run, an attack per weapon kind and a death.</summary>
    private static AnimatorGraph FigureGraph()
    {
        var graph = new AnimatorGraph("Sandbox figure");
        graph.AddFloat("Speed");
        graph.AddInt("WeaponType");
        var layer = graph.BaseLayer;
        // No transitions are added, so a state changes only when code calls Play or CrossFade with
        // its name. These names must therefore match the strings in Walker and BuildCrowd exactly.
        // The tag carries the pose, with the weapon kind for attacks.
        layer.AddState("Idle", 2f).Tag = PoseTag.Of(AnimationPose.Idle).Value;
        layer.AddState("Run", 0.7f).Tag = PoseTag.Of(AnimationPose.Run).Value;
        layer.AddState("AttackUnarmed", 0.6f).Tag = PoseTag.Of(AnimationPose.Attack, WeaponType.Unarmed).Value;
        layer.AddState("AttackMelee", 0.9f).Tag = PoseTag.Of(AnimationPose.Attack, WeaponType.Melee).Value;
        layer.AddState("AttackGun", 0.5f).Tag = PoseTag.Of(AnimationPose.Attack, WeaponType.Gun).Value;
        layer.AddState("AttackShotgun", 0.9f).Tag = PoseTag.Of(AnimationPose.Attack, WeaponType.Shotgun).Value;
        layer.AddState("AttackRifle", 0.6f).Tag = PoseTag.Of(AnimationPose.Attack, WeaponType.Rifle).Value;
        // Does not loop: the fall plays once, although Walker keeps the figure down for 3 seconds.
        layer.AddState("Death", 1.2f, loop: false).Tag = PoseTag.Of(AnimationPose.Death).Value;
        layer.DefaultState = "Idle";
        return graph;
    }

    /// <summary>
    /// Adds one primitive under a parent; nearly all the scenery is made of these. The position is
    /// the shape's centre, so a box standing on the ground goes at half its height. The size is set
    /// on the renderer and the transform stays unscaled. The renderer is returned so a caller can
    /// still turn the part, as the roof and the vault door need.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Material material, bool shadows = true)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = material;
        renderer.CastShadows = shadows;
        return renderer;
    }

    /// <summary>
    /// At scale 1 the trunk fills 0 to 1.4, the lower crown 1.2 to 2.8 and the upper one 2.2 to
    /// 3.2, so each part overlaps the next and no gap shows. Heights and sizes grow with the scale
    /// together, which keeps the trunk on the ground.
    /// </summary>
    private static void Tree(SceneObject parent, Vector3 at, float scale, Palette palette)
    {
        Mesh(parent, "Trunk", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.7f * scale, 0f), new Vector3(0.35f, 1.4f, 0.35f) * scale, palette.Trunk);
        Mesh(parent, "Leaves", PrimitiveShape.Sphere, at + new Vector3(0f, 2f * scale, 0f), new Vector3(1.8f, 1.6f, 1.8f) * scale, palette.Leaves, shadows: false);
        Mesh(parent, "Leaves", PrimitiveShape.Sphere, at + new Vector3(0.3f, 2.7f * scale, 0.1f), new Vector3(1.1f, 1f, 1.1f) * scale, palette.LeavesLight, shadows: false);
    }

    /// <summary>
    /// Takes the centre of the house on the ground. Door and windows go on the -Z side, the one
    /// that faces the camera.
    /// </summary>
    private static void House(World world, string name, Vector3 at, Vector3 size, Material wall, Material roof, Palette palette)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = at;
        Mesh(root, "Walls", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        // A gable: a square beam turned on its edge, half sunk into the walls, its ridge running left to right.
        var side = size.Z * 0.74f;
        var gable = Mesh(root, "Roof", PrimitiveShape.Box, new Vector3(0f, size.Y, 0f), new Vector3(size.X + 0.5f, side, side), roof, shadows: false);
        // Turned 45 degrees, the beam is as deep as its diagonal: 0.74 * 1.414 = 1.046 of the
        // house depth, so the eaves stick out slightly. For the store (depth 3.6) the ridge is
        // 1.88 above the walls, at y = 4.48.
        gable.Transform.LocalRotation = MathUtil.FromEuler(45f, 0f, 0f);
        // The centre lies 0.02 outside the wall and the part is 0.06 thick, so it shows 0.05 in
        // front and sinks 0.01 in. Flush faces would flicker.
        Mesh(root, "Door", PrimitiveShape.Box, new Vector3(0f, 0.65f, -size.Z * 0.5f - 0.02f), new Vector3(0.8f, 1.3f, 0.06f), palette.Door, shadows: false);
        Mesh(root, "Window", PrimitiveShape.Box, new Vector3(-size.X * 0.3f, size.Y * 0.62f, -size.Z * 0.5f - 0.02f), new Vector3(0.6f, 0.6f, 0.06f), palette.Window, shadows: false);
        Mesh(root, "Window", PrimitiveShape.Box, new Vector3(size.X * 0.3f, size.Y * 0.62f, -size.Z * 0.5f - 0.02f), new Vector3(0.6f, 0.6f, 0.06f), palette.Window, shadows: false);
    }

    /// <summary>A round pay zone on the ground: a pale disc, its progress ring and its price.</summary>
    private static void PayZone(World world, Palette palette, Vector3 at, string price, float paid)
    {
        var zone = world.CreateObject("PayZone");
        zone.Transform.Position = at;
        Mesh(zone, "Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(3f, 0.04f, 3f), palette.Pad, shadows: false);

        var canvasObject = world.CreateObject("Ring", zone.Transform);
        // The pad's top is at 0.05, so the ring floats 0.03 above it and the two do not fight for
        // the same depth. The quarter turn about X below lays the canvas flat on the ground.
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        canvasObject.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        // Makes the 300 unit canvas 3 wide, the same as the pad. The two must change together.
        canvasObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(300f, 300f);
        var track = canvasObject.AddComponent<Image>();
        track.Sprite = "ring";
        track.Color = new ColorRgba(1f, 1f, 1f, 0.55f);
        // A second ring over the pale track, cut to the paid share and starting at the top: 0.35
        // covers 126 degrees. Price and share are separate inputs, and neither is worked out from
        // the other.
        var fill = world.CreateObject("Fill", canvasObject.Transform).AddComponent<Image>();
        fill.Owner.AddComponent<RectPlacement>().Stretch();
        fill.Sprite = "ring";
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = paid;
        fill.Color = new ColorRgba(1f, 0.8f, 0.2f, 1f);
        var icon = world.CreateObject("Icon", canvasObject.Transform);
        icon.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(110f, 90f));
        icon.AddComponent<Image>().Sprite = "money";
        var label = world.CreateObject("Price", canvasObject.Transform);
        label.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, -45f), new Vector2(260f, 70f));
        var text = label.AddComponent<TextLabel>();
        text.Text = price;
        text.FontSize = 60f;
        text.Color = ColorRgba.White;
    }

    /// <summary>A label floating in the world, turned to face the camera.</summary>
    private static void Label(World world, string name, Vector3 at, Quaternion facing, string text, float size, ColorRgba colour)
    {
        var obj = world.CreateObject(name + " Label");
        obj.Transform.Position = at;
        obj.Transform.Rotation = facing;
        // At this scale the 320 by 70 canvas is 6.4 by 1.4 in the world.
        obj.Transform.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(320f, 70f);
        var back = obj.AddComponent<Image>();
        back.Sprite = "rounded";
        back.Color = new ColorRgba(0.1f, 0.16f, 0.3f, 0.55f);
        var child = world.CreateObject("Text", obj.Transform);
        child.AddComponent<RectPlacement>().Stretch();
        var label = child.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.AutoSize = true;
    }

    private static void Sparks(World world, Vector3 at, ColorRgba colour, float gravity)
    {
        var obj = world.CreateObject("Sparks");
        obj.Transform.Position = at;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Loop = true;
        // Gravity above 0 gives 18 small, fast specks; 0 gives 10 large, slow ones that last
        // longer. The settings are made before Play, so the first burst already uses them.
        effect.Duration = gravity > 0f ? 1.4f : 2f;
        effect.Color = colour;
        effect.BurstCount = gravity > 0f ? 18 : 10;
        effect.Size = gravity > 0f ? 0.22f : 0.7f;
        effect.Speed = gravity > 0f ? 4f : 1.5f;
        effect.Gravity = gravity;
        effect.Play();
    }

    /// <summary>
    /// Returns the panel so its icons, texts and bars can be made as its children and placed
    /// relative to it.
    /// </summary>
    private static SceneObject Panel(SceneObject hud, string name, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var obj = hud.World.CreateObject(name, hud.Transform);
        obj.AddComponent<RectPlacement>().Pin(corner, offset, size);
        var back = obj.AddComponent<Image>();
        back.Sprite = "rounded";
        back.Color = new ColorRgba(0.08f, 0.14f, 0.28f, 0.55f);
        return obj;
    }

    private static void Icon(SceneObject parent, string sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.World.CreateObject(sprite, parent.Transform);
        var rect = obj.AddComponent<RectPlacement>();
        // Equal minimum and maximum anchors pin the icon to a single point, so Size is its real
        // size and does not follow the parent's.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // Unless centred, the offset leads to the icon's left edge, and its height is centred on
        // the point. A goal icon at (16, -52), sized 30 by 28, covers x 16 to 46 and y -66 to -38.
        rect.Pivot = new Vector2(anchor.X == 0.5f ? 0.5f : 0f, 0.5f);
        rect.Offset = offset;
        rect.Size = size;
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
    }

    private static void Text(SceneObject parent, string content, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAlignment alignment, ColorRgba colour)
    {
        var obj = parent.World.CreateObject("Text", parent.Transform);
        var rect = obj.AddComponent<RectPlacement>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // The vertical pivot follows the anchor, so a text pinned to the top hangs down from it:
        // the title starts 8 below the panel's top and ends at 42. Like Icon, this suits left and
        // centre anchors.
        rect.Pivot = new Vector2(anchor.X == 0.5f ? 0.5f : 0f, anchor.Y);
        rect.Offset = offset;
        rect.Size = size;
        var label = obj.AddComponent<TextLabel>();
        label.Text = content;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = colour;
    }

    private static void Bar(SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, float fill, ColorRgba colour)
    {
        var world = parent.World;
        var track = world.CreateObject("Bar", parent.Transform);
        var rect = track.AddComponent<RectPlacement>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // A bar anchored to the bottom stands on its offset, so the total bar covers 12 to 26. Any
        // other is centred on it, which lines the goal bars up with the icons at the same y.
        rect.Pivot = new Vector2(0f, anchor.Y == 0f ? 0f : 0.5f);
        rect.Offset = offset;
        rect.Size = size;
        track.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.35f);
        var bar = world.CreateObject("Fill", track.Transform);
        // The fill is a child stretched over the track, so it is drawn on top and follows the
        // track's size.
        bar.AddComponent<RectPlacement>().Stretch(2f);
        var image = bar.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
        image.Color = colour;
    }

    private readonly record struct Island(Vector3 Centre, float Radius)
    {
        public Vector3 RandomPoint(RandomSource random, float margin)
        {
            // The margin keeps points away from the rim: radius 9.5 with margin 1.5 gives a circle
            // of 8. The floor of 0.5 stops a small radius, or a default island with radius 0, from
            // turning negative and mirroring the point.
            var p = random.InsideUnitCircle() * MathF.Max(0.5f, Radius - margin);
            return Centre + new Vector3(p.X, 0f, p.Y);
        }
    }

    /// <summary>
    /// Walks a figure between random spots of the islands (across the bridges), now and then stopping
    /// to attack with its weapon or to fall down and get up somewhere else.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        // Indexed by weapon kind, so starting an attack builds no string.
        private static readonly string[] Attacks = { "AttackUnarmed", "AttackMelee", "AttackGun", "AttackShotgun", "AttackRifle" };

        private NavAgent? _agent;
        private Animator? _animator;
        /// <summary>
        /// What the figure is doing now; Update acts on this alone, and Walk is what returns it to
        /// Walking.
        /// </summary>
        private Mode _mode;
        /// <summary>
        /// The time at which an attack or a fall ends. It means nothing while walking.
        /// </summary>
        private float _until;
        /// <summary>
        /// Whether Run is the state last asked for, so a cross-fade starts only on a change and not
        /// again each frame.
        /// </summary>
        private bool _running;

        private enum Mode
        {
            Walking,
            Attacking,
            Dead,
        }

        /// <summary>
        /// The same array is shared by the whole crowd. Left empty, the figure stands idle, as Walk
        /// then sets no destination.
        /// </summary>
        public Island[] Islands { get; set; } = Array.Empty<Island>();

        public WeaponType Weapon { get; set; }

        public RandomSource? Random { get; set; }

        protected override void Start()
        {
            _animator = GetComponent<Animator>();
            _agent = GetComponent<NavAgent>() ?? Owner.AddComponent<NavAgent>();
            // Speeds range from 2.6 to 4.2, so the crowd does not march in step.
            _agent.Speed = 2.6f + Next() * 1.6f;
            _agent.Radius = 0.4f;
            // Puts the agent on the figure's own spot before Walk asks it for a path from there.
            _agent.Warp(Transform.Position);
            Walk();
        }

        protected override void Update()
        {
            if (_agent is null || _animator is null)
            {
                return;
            }

            var now = World.Time.TimeNow;
            switch (_mode)
            {
                case Mode.Walking:
                    // Compares squared lengths to save a root: 0.25 means a speed of 0.5. Slower
                    // than that counts as standing.
                    var moving = _agent.Velocity.LengthSquared() > 0.25f;
                    _animator.SetFloat("Speed", MathUtil.Clamp01(_agent.Velocity.Length() / MathF.Max(0.1f, _agent.Speed)));
                    if (moving != _running)
                    {
                        _running = moving;
                        _animator.CrossFade(moving ? "Run" : "Idle", 0.15f);
                    }

                    // A path still being worked out has no distance to trust, so arrival is judged
                    // only once it is ready. Within 0.6 is close enough, which spares figures from
                    // jostling for an exact point.
                    if (!_agent.PathPending && _agent.RemainingDistance < 0.6f)
                    {
                        // One draw decides all three outcomes: below 0.2 attacks (20%), from there
                        // to 0.26 falls (6%), and the other 74% walk on.
                        var roll = Next();
                        if (roll < 0.2f)
                        {
                            _mode = Mode.Attacking;
                            // Attacks last 1.5 to 3 seconds. The state loops for that time, and
                            // the agent is stopped so the figure does not slide.
                            _until = now + 1.5f + Next() * 1.5f;
                            _agent.IsStopped = true;
                            _animator.CrossFade(Attacks[Math.Clamp((int)Weapon, 0, Attacks.Length - 1)], 0.1f);
                        }
                        else if (roll < 0.26f)
                        {
                            _mode = Mode.Dead;
                            _until = now + 3f;
                            _agent.IsStopped = true;
                            _animator.Play("Death");
                        }
                        else
                        {
                            Walk();
                        }
                    }

                    break;
                // The time test is part of the case, so a figure still attacking or lying down
                // matches nothing and this frame passes without a change.
                case Mode.Attacking when now >= _until:
                    _agent.IsStopped = false;
                    Walk();
                    break;
                case Mode.Dead when now >= _until:
                    // A draw of 0.5 with three islands gives index 1. The remainder catches a draw
                    // of exactly 1, which would give 3, one past the end. With no islands the
                    // default is used, and the point lands near the world's origin.
                    var island = Islands.Length > 0 ? Islands[(int)(Next() * Islands.Length) % Islands.Length] : default;
                    _agent.Warp(island.RandomPoint(Random ?? World.Random, 1.5f));
                    // Has to be cleared on leaving a stop, or the agent would take the new
                    // destination and stay put.
                    _agent.IsStopped = false;
                    Walk();
                    break;
            }
        }

        /// <summary>
        /// Starts a new leg, and is the way back from each other mode. Playing Idle and clearing
        /// _running belong together: if the flag stayed true, Update would see no change once the
        /// figure moves and it would slide along in its idle pose.
        /// </summary>
        private void Walk()
        {
            _mode = Mode.Walking;
            _running = false;
            _animator?.Play("Idle");
            if (_agent is null || Islands.Length == 0)
            {
                return;
            }

            // Mostly somewhere on the same island, sometimes across a bridge to another one.
            var here = Nearest(Transform.Position);
            // The 35% draw picks among all islands, the present one included, so with three
            // islands about 23% of walks really cross over.
            var target = Next() < 0.35f ? Islands[(int)(Next() * Islands.Length) % Islands.Length] : here;
            _agent.SetDestination(target.RandomPoint(Random ?? World.Random, 1.5f));
        }

        /// <summary>
        /// Measures to the rim, not the centre, so a large island counts as nearer. Between the
        /// first two, a point 21 from one centre and 19.45 from the other belongs to the first: 21
        /// - 14 = 7 against 8.45. Needs at least one island, which Walk checks before calling; a
        /// tie keeps the earlier one.
        /// </summary>
        private Island Nearest(Vector3 p)
        {
            var best = Islands[0];
            for (var i = 1; i < Islands.Length; i++)
            {
                if (MathUtil.FlatDistance(p, Islands[i].Centre) - Islands[i].Radius < MathUtil.FlatDistance(p, best.Centre) - best.Radius)
                {
                    best = Islands[i];
                }
            }

            return best;
        }

        /// <summary>
        /// Falls back to the world's source when none was given, so a walker added without one
        /// still moves.
        /// </summary>
        private float Next() => (Random ?? World.Random).Value;
    }

    /// <summary>The sandbox's materials: one per look, shared by everything that wears it.</summary>
    private sealed class Palette
    {
        /// <summary>
        /// Each material is made once, when the palette is. Written with an arrow instead, the
        /// property would build a new material at each use and nothing would be shared.
        /// </summary>
        public Material Grass { get; } = new("Grass", new ColorRgba(0.52f, 0.84f, 0.36f));
        public Material Sand { get; } = new("Sand", new ColorRgba(0.99f, 0.88f, 0.62f));
        public Material Shallows { get; } = new("Shallows", new ColorRgba(0.36f, 0.78f, 0.92f));
        public Material Rock { get; } = new("Rock", new ColorRgba(0.72f, 0.74f, 0.78f));
        public Material Trunk { get; } = new("Trunk", new ColorRgba(0.55f, 0.36f, 0.22f));
        public Material Leaves { get; } = new("Leaves", new ColorRgba(0.26f, 0.68f, 0.32f));
        /// <summary>
        /// Has the same material name as Leaves but is a separate object with its own colour. The
        /// dark plank and the white wall do the same, so tell these apart by property and not by
        /// name.
        /// </summary>
        public Material LeavesLight { get; } = new("Leaves", new ColorRgba(0.42f, 0.8f, 0.36f));
        public Material Plank { get; } = new("Plank", new ColorRgba(0.86f, 0.62f, 0.38f));
        public Material PlankDark { get; } = new("Plank", new ColorRgba(0.76f, 0.52f, 0.3f));
        public Material Post { get; } = new("Post", new ColorRgba(0.56f, 0.36f, 0.22f));
        public Material Rope { get; } = new("Rope", new ColorRgba(0.95f, 0.88f, 0.7f));
        public Material Wall { get; } = new("Wall", new ColorRgba(1f, 0.9f, 0.72f));
        public Material WallWhite { get; } = new("Wall", new ColorRgba(0.97f, 0.97f, 0.95f));
        public Material Roof { get; } = new("Roof", new ColorRgba(0.94f, 0.38f, 0.32f));
        public Material RoofTeal { get; } = new("Roof", new ColorRgba(0.2f, 0.66f, 0.7f));
        public Material Door { get; } = new("Door", new ColorRgba(0.45f, 0.28f, 0.18f));
        public Material Window { get; } = new("Window", new ColorRgba(0.55f, 0.85f, 1f));
        public Material Cross { get; } = new("Cross", new ColorRgba(0.95f, 0.25f, 0.3f));
        /// <summary>
        /// An alpha of 0.35 lets the grass show through the disc.
        /// </summary>
        public Material Pad { get; } = new("Pad", new ColorRgba(1f, 1f, 1f, 0.35f)) { Unlit = true };
        public Material Money { get; } = new("Money", new ColorRgba(0.36f, 0.8f, 0.4f));
        public Material Vault { get; } = new("Vault", new ColorRgba(0.36f, 0.4f, 0.52f));
        public Material Gold { get; } = new("Gold", new ColorRgba(1f, 0.8f, 0.25f));
        public Material Enemy { get; } = new("Enemy", new ColorRgba(0.9f, 0.3f, 0.3f));
        public Material Companion { get; } = new("Companion", new ColorRgba(0.25f, 0.55f, 0.95f));
        public Material Player { get; } = new("Player", new ColorRgba(1f, 0.78f, 0.2f));
        /// <summary>
        /// One set of character assets for the weapon recipes, so the crowd's weapons draw on the
        /// same ones.
        /// </summary>
        public CharacterAssets Characters { get; } = new();
    }
}
