/*
 * Builds a shipped level in a real World, lets it run until it has settled, and projects its
 * unpaid pads through the main camera onto a screen of the given size. The centre and four corners
 * of a pad are tested against the rectangles of the two HUD panels. No window is needed, because
 * both the camera and the panel placement take the screen size as an argument.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>The HUD over a shipped level as the player first sees it: no pad in view hides under a panel.</summary>
public sealed class HudOverLevelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Both sizes have the same 16:9 shape, so the smaller one tests how the panels scale against
    /// the view, not a different field of view.
    /// </summary>
    [Theory]
    [InlineData("levels/01-first-steps.json", 1280f, 720f)]
    [InlineData("levels/01-first-steps.json", 800f, 450f)]
    [InlineData("levels/02-twin-tolls.json", 1280f, 720f)]
    public void At_the_start_every_pad_in_view_is_clear_of_the_hud(string file, float width, float height)
    {
        var level = LevelLoader.Load(LevelFixtures.Shipped(file), file, LevelFixtures.ShippedTuning);
        // Save data is held statically and outlives a World, so progress from an earlier test
        // could otherwise reach this one.
        AbstractSaveProgressHandler.ForgetSaveData();
        BriskJSONSerializer.Path = null;
        using var world = new World(7);
        world.Scenes.Add("Boot", _ => { });
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));
        // Scene 0 is the empty "Boot", so the level is scene 1, as in the catalog's numbering.
        world.Scenes.LoadSceneImmediate(1);
        // 240 frames of 1/60 second are four seconds of game time.
        for (var i = 0; i < 240; i++)
        {
            world.Tick(Frame);
        }

        var screen = new Vector2(width, height);
        var hud = Assert.Single(world.FindObjectsOfType<Canvas>(), c => c.Owner.Name == HudPrefab.ObjectName).Owner;
        var panels = new[] { Rect(hud, "Stats", screen), Rect(hud, HudPrefab.GoalsName, screen) };
        var camera = Camera.FindMain(world) ?? throw new InvalidOperationException("no main camera");
        var inView = 0;
        foreach (var zone in world.FindObjectsOfType<AbstractPurchaseController>())
        {
            // Hidden or already paid pads are skipped: the player has nothing to find there.
            if (!zone.Owner.ActiveInHierarchy || zone.PurchasePaid)
            {
                continue;
            }

            // A pad without a box collider counts as one unit wide, half a unit to each side.
            var half = (zone.GetComponent<BoxCollider>()?.Size ?? Vector3.One) * 0.5f;
            foreach (var corner in new[] { Vector3.Zero, new(-half.X, 0f, -half.Z), new(half.X, 0f, -half.Z), new(-half.X, 0f, half.Z), new(half.X, 0f, half.Z) })
            {
                var p = camera.WorldToScreenPoint(zone.Transform.TransformPoint(corner), screen);
                // Written as a negated comparison so that a NaN depth is skipped along with points
                // behind the camera. Points exactly on the screen's edge still count as in view.
                if (!(p.Z > 0f) || p.X < 0f || p.Y < 0f || p.X > width || p.Y > height)
                {
                    continue;
                }

                inView++;
                foreach (var panel in panels)
                {
                    Assert.False(panel.Contains(new Vector2(p.X, p.Y)), $"{zone.Owner.Name} lies under the HUD at {p.X:0}, {p.Y:0}");
                }
            }
        }

        // Counts points, not pads; without it, a camera that sees no pad at all would let the test
        // pass.
        Assert.True(inView > 0, "no pad in view to check");
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    /// <summary>
    /// Searches the HUD's direct children only, and throws when a panel is missing so that a
    /// renamed one can't go unchecked.
    /// </summary>
    private static ScreenRect Rect(SceneObject hud, string name, Vector2 screen)
    {
        foreach (var child in hud.Transform.Children)
        {
            if (child.Owner.Name == name)
            {
                return child.Owner.GetComponent<RectPlacement>()!.GetScreenRect(screen);
            }
        }

        throw new InvalidOperationException(name + " not found");
    }
}
