/*
 * Checks the labels and markers shown in the world: companion price tags, the vault bar, the zone
 * circle, floating hire and death texts, the weapon icon, the respect banner and the placement
 * components. Each test builds a small object tree, drives the game side through its own calls or
 * event channels, and reads back text, fill, active state or transform. VaultBar and PlayerLabels
 * build the larger trees, and Floating lists the texts in use. Most reactions are asserted right
 * after the call; only slides and placement need the world stepped.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI;
using Tollbridge.Game.UI.WorldLabels;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.UI.WorldLabels;

public sealed class CharacterLabelTests
{
    [Theory]
    [InlineData(0, "Free")]
    [InlineData(-20, "Free")]
    [InlineData(200, "200")]
    [InlineData(100, "100")]
    public void A_companion_tag_shows_its_price_or_free(int price, string text)
    {
        using var test = new TestWorld();
        var obj = test.Create("Companion");
        // The object stays inactive while it is put together, so the components wake with their
        // references and the tag's child objects in place.
        obj.SetActive(false);
        var tagController = obj.AddComponent(new CompanionPurchaseController { PlayerData = new PlayerData() });
        var companion = obj.AddComponent(new Companion { PurchaseController = tagController });
        var tag = test.Create("Tag", obj.Transform);
        var label = test.Create("Text", tag.Transform).AddComponent<TextLabel>();
        obj.AddComponent(new CompanionUiController { Companion = companion, PurchaseController = tagController, PriceTag = tag, PriceTagText = label });
        obj.SetActive(true);
        // Zero and the negative price -20 both read "Free", while a positive price is shown as
        // bare digits. The tag stays visible in either case.
        tagController.SetPrice(price);
        Assert.Equal(text, label.Text);
        Assert.True(tag.ActiveSelf);
    }

    [Fact]
    public void The_vault_bar_counts_captures_then_empties_hides_and_stops_listening_at_the_last()
    {
        using var test = new TestWorld();
        var spawners = new[] { test.Add("A", new EnemySpawner()), test.Add("B", new EnemySpawner()), test.Add("C", new EnemySpawner()) };
        var group = test.Add("Group", new EnemySpawnersController { AttachedSpawners = spawners });
        var (bar, text, fill, bg) = VaultBar(test, group);
        // The label was built with the text "authored", so an empty text here shows that the bar
        // clears it before the group has reported anything.
        Assert.Equal(string.Empty, text.Text);
        Assert.Equal(0f, fill.FillAmount);

        // Init makes the group report its starting count, which is what turns the blank label into
        // "0/3".
        group.Init();
        Assert.Equal("0/3", text.Text);
        spawners[0].SetCaptured(true, false);
        Assert.Equal("1/3", text.Text);
        Assert.Equal(1f / 3f, fill.FillAmount, 4);
        spawners[1].SetCaptured(true, false);
        spawners[2].SetCaptured(true, false);
        // The third capture does not leave "3/3" on show: text and fill are reset, the background
        // is hidden and the bar lets go of the group.
        Assert.Equal(string.Empty, text.Text);
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(bg.Owner.ActiveSelf);
        Assert.False(bar.IsListening);
    }

    [Fact]
    public void A_group_of_no_spawners_hides_the_vault_bar_at_once()
    {
        using var test = new TestWorld();
        var group = test.Add("Group", new EnemySpawnersController { AttachedSpawners = System.Array.Empty<EnemySpawner>() });
        var (_, text, _, bg) = VaultBar(test, group);
        // With nothing to capture, the group counts as complete from the start, so the bar hides
        // without showing "0/0".
        group.Init();
        Assert.False(bg.Owner.ActiveSelf);
        Assert.Equal(string.Empty, text.Text);
    }

    private static (VaultProgressBar Bar, TextLabel Text, Image Fill, Image Bg) VaultBar(TestWorld test, EnemySpawnersController group)
    {
        var root = test.Create("VaultBar");
        // Text and fill hang under Back, so hiding the background's object takes them with it. The
        // bar component sits on the root, outside what it hides.
        var back = test.Create("Back", root.Transform);
        var bg = back.AddComponent<Image>();
        var text = test.Create("Text", back.Transform).AddComponent(new TextLabel { Text = "authored" });
        var fill = test.Create("Fill", back.Transform).AddComponent(new Image { Type = ImageType.Filled });
        var bar = root.AddComponent(new VaultProgressBar { SpawnerController = group, ProgressText = text, ProgressBar = fill, Bg = bg });
        return (bar, text, fill, bg);
    }

    [Fact]
    public void The_zone_circle_hides_on_capture_and_comes_back_when_the_capture_is_undone()
    {
        using var test = new TestWorld();
        var spawner = test.Add("Spawner", new EnemySpawner());
        var root = test.Create("Zone");
        var circle = test.Create("Circle", root.Transform).AddComponent<Image>();
        var fill = test.Create("Fill", root.Transform).AddComponent(new Image { Type = ImageType.Filled, FillAmount = 0f });
        // The component sits on the root and not on the circle, so hiding the circle does not
        // switch off the component that must hear the capture being undone.
        root.AddComponent(new EnemyZoneCircle { Spawner = spawner, Circle = circle, ProgressBar = fill });
        spawner.SetCaptured(true, true);
        Assert.False(circle.Owner.ActiveSelf);
        // Undoing the capture must bring back the circle with an empty progress ring, not one left
        // part filled.
        spawner.SetCaptured(false, false);
        Assert.True(circle.Owner.ActiveSelf);
        Assert.Equal(0f, fill.FillAmount);
    }

    private static (PlayerWorldUIController Labels, EventChannels Channels) PlayerLabels(TestWorld test)
    {
        var channels = new EventChannels();
        // The recipe builds a float with its label, slide and the component joining them. The
        // slide lasts 0.5 seconds, which sets how long a text stays out of the pool.
        var template = SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject("Float");
            obj.AddComponent<TextLabel>();
            obj.AddComponent(new DT_ImageSlide { EndValue = 50f, Duration = 0.5f });
            obj.AddComponent<TextWithSlide>();
            return obj;
        }).GetComponent<TextWithSlide>();
        var labels = test.Add("Labels", new PlayerWorldUIController
        {
            CompanionHiredEventMediator = channels.CompanionHired,
            CompanionDiedEventMediator = channels.CompanionDied,
            TextWithSlideOriginal = template,
        });
        return (labels, channels);
    }

    /// <summary>
    /// Collects the texts of active pool entries, in pool order and not in the order of the events.
    /// The tests can compare whole sequences because a fresh pool hands out its entries from the
    /// front.
    /// </summary>
    private static List<string> Floating(PlayerWorldUIController labels)
    {
        var texts = new List<string>();
        foreach (var entry in labels.TextPool!.Pool)
        {
            if (entry.Owner.ActiveSelf)
            {
                texts.Add(entry.TextBlock!.Text);
            }
        }

        return texts;
    }

    [Fact]
    public void Two_hires_in_one_frame_float_two_texts_from_the_pool_which_go_back_when_their_slide_ends()
    {
        using var test = new TestWorld();
        var (labels, channels) = PlayerLabels(test);
        Assert.Equal(PlayerWorldUIController.TextPoolSize, labels.TextPool!.Pool.Count);
        Assert.Empty(Floating(labels));

        // Both hires are raised with no step between them, so the second must take another entry
        // and not overwrite the first.
        channels.CompanionHired.RaiseEvent();
        channels.CompanionHired.RaiseEvent();
        Assert.Equal(new[] { "+1", "+1" }, Floating(labels));
        channels.CompanionDied.RaiseEvent();
        Assert.Equal(new[] { "+1", "+1", "-1" }, Floating(labels));

        // 0.6 seconds outlasts the 0.5 second slide. The unchanged pool size then shows that the
        // texts went back and were neither destroyed nor replaced.
        test.StepSeconds(0.6f);
        Assert.Empty(Floating(labels));
        Assert.Equal(PlayerWorldUIController.TextPoolSize, labels.TextPool.Pool.Count);
    }

    [Fact]
    public void A_pool_spent_to_the_last_text_grows_by_one()
    {
        using var test = new TestWorld();
        var (labels, channels) = PlayerLabels(test);
        // One hire more than the pool holds, with no step in which a text could return, so the
        // last one forces a new entry. The two counts agree when the pool grew by exactly one.
        for (var i = 0; i < PlayerWorldUIController.TextPoolSize + 1; i++)
        {
            channels.CompanionHired.RaiseEvent();
        }

        Assert.Equal(PlayerWorldUIController.TextPoolSize + 1, Floating(labels).Count);
        Assert.Equal(PlayerWorldUIController.TextPoolSize + 1, labels.TextPool!.Pool.Count);
    }

    [Fact]
    public void A_bought_weapon_shows_its_icon_flashing_and_rising()
    {
        using var test = new TestWorld();
        var icon = test.Create("Icon");
        var image = icon.AddComponent<Image>();
        var fade = icon.AddComponent(new DT_ImageFade { Duration = 0.3f });
        var slide = icon.AddComponent(new DT_ImageSlide { EndValue = 40f, Duration = 0.6f });
        // Only the icon parts are set, without event channels or a text template, so the component
        // has to cope with those being absent.
        var labels = test.Add("Labels", new PlayerWorldUIController { Image = image, ImageFade = fade, ImageSlide = slide });
        var weapon = test.Add("Rifle", new RangedWeapon { WeaponSprite = "rifle" });
        labels.OnWeaponPurchased(weapon);
        Assert.Equal("rifle", image.Sprite);
        Assert.True(fade.IsPlaying);
        Assert.True(slide.IsPlaying);
    }

    [Fact]
    public void The_respect_banner_plays_where_it_stands_on_a_capture()
    {
        using var test = new TestWorld();
        var channels = new EventChannels();
        var banner = test.Create("Banner");
        banner.AddComponent<Image>();
        var fade = banner.AddComponent(new DT_ImageFade { Duration = 0.3f });
        var slide = banner.AddComponent(new DT_ImageSlide { EndValue = 40f, Duration = 0.6f });
        banner.AddComponent(new RespectCanvasController { PositionEventMediator = channels.SpawnerCapturedAt, MoveTween = slide, FadeTween = fade });
        // The channel carries the captured position, but the banner only uses it as a signal: it
        // must stay at the origin and not move to (30, 0, 30). No step runs, so the slide has not
        // shifted it yet.
        channels.SpawnerCapturedAt.OnValueChanged(new Vector3(30f, 0f, 30f));
        Assert.True(fade.IsPlaying && slide.IsPlaying);
        Assert.Equal(Vector3.Zero, banner.Transform.Position);
    }

    [Fact]
    public void Placement_components_face_along_z_hold_their_angles_and_follow_after_the_frame()
    {
        using var test = new TestWorld();
        var parent = test.Create("Parent");
        // A parent turned by 70 degrees gives the children a yaw to inherit, so the facing and
        // steady objects pass only if their components override it.
        parent.Transform.Rotation = MathUtil.FromEuler(0f, 70f, 0f);
        var facing = test.Create("Facing", parent.Transform);
        facing.AddComponent(new WorldUiLookAtCamera { SelfTransform = facing.Transform });
        var steady = test.Create("Steady", parent.Transform);
        steady.AddComponent(new WorldUiSteadyEuler { SelfT = steady.Transform, Eulers = new Vector3(50f, 0f, 0f) });
        var target = test.Create("Target");
        var follower = test.Create("Follower");
        follower.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
        follower.AddComponent(new WorldUiFollowPlayer { SelfT = follower.Transform, Target = target.Transform });
        // The target moves during the frame being tested, to (1, 0, 2). A follower that copied the
        // position before that move would lag by one frame and fail.
        target.AddComponent(new Mover());

        test.Step();

        Assert.True(Vector3.Distance(Vector3.UnitZ, facing.Transform.Forward) < 1e-4f);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // allows about 1.6 degrees of error.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(50f, 0f, 0f), steady.Transform.Rotation) > 0.9999f);
        Assert.Equal(target.Transform.Position, follower.Transform.Position);
        // The follower takes over the position only; its own yaw of 30 degrees must survive.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0f, 30f, 0f), follower.Transform.Rotation) > 0.9999f);
    }

    /// <summary>Moves its object once per frame in the update, before the labels' late update.</summary>
    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(1f, 0f, 2f);
    }
}
