/*
 * Drives the screens sandbox through its own buttons and checks the hire point, the tutorial and
 * vault bar, and the win and lose screens. The constructor loads the scene, plays two frames and
 * looks up the player and both end screens, which the tests share. Click presses a button by its
 * object's name, Step plays a fixed number of frames, and Run plays until a condition holds or its
 * frames run out. The end screens change the world's time scale, so several tests check that
 * closing a screen brings it back to 1.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI.Screens;
using Tollbridge.Game.UI.Tutorial;
using Tollbridge.Game.UI.WorldLabels;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class ScreensSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);

    public ScreensSandboxTests()
    {
        _world.Scenes.Add("Sandbox:screens", SandboxCatalog.Get("screens", 0));
        _world.Scenes.LoadSceneImmediate(0);
        // The lookups below come after two played frames, so they see the scene once it has
        // started.
        Step(2);
        Player = _world.FindObjectOfType<Player>()!;
        Win = _world.FindObjectOfType<WinScreenController>()!;
        Lose = _world.FindObjectOfType<DeathScreenController>()!;
    }

    private Player Player { get; }

    private WinScreenController Win { get; }

    private DeathScreenController Lose { get; }

    private float Scale => _world.Time.TimeScale;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Paying_the_hire_point_hides_its_label_and_the_companions_come_with_their_price_tags()
    {
        var zone = _world.FindByName(CompanionSpawnerPrefab.PayZoneName)!;
        var label = zone.GetComponent<PayZoneUIController>()!.PayZoneBottomCanvas!;
        // The price is checked before the payment, while the label is still up.
        Assert.Equal("100", Price(label));
        // Warping onto the pay zone skips the walk, so the six seconds below are spent on paying.
        Player.Agent!.Warp(ScreensSandbox.HirePoint + CompanionSpawnerPrefab.PayZoneOffset);
        Assert.True(Run(() => !label.ActiveSelf, 6f), "the label should go when the hire point is paid");

        var spawner = _world.FindObjectOfType<CompanionSpawner>()!;
        Assert.True(Run(() => spawner.Companions.Count == 3, 10f));
        foreach (var companion in spawner.Companions)
        {
            var tag = companion.GetComponent<CompanionUiController>()!.PriceTag!;
            Assert.True(tag.ActiveInHierarchy);
            var price = companion.PurchaseController!.Price;
            // The expected text comes from the companion's own price through the same formatter
            // the tag uses, so the test does not depend on the amount.
            Assert.Equal(CompanionUiController.TextFor(price), tag.GetComponentInChildren<TextLabel>()!.Text);
        }
    }

    /// <summary>
    /// Looks through the label's direct children and not deeper. Without a child named "Price" it
    /// returns null, which fails the comparison with the expected text.
    /// </summary>
    private static string? Price(SceneObject label)
    {
        foreach (var child in label.Transform.Children)
        {
            if (child.Owner.Name == "Price")
            {
                return child.Owner.GetComponent<TextLabel>()!.Text;
            }
        }

        return null;
    }

    [Fact]
    public void Capturing_finishes_the_tutorial_counts_on_the_vault_bar_and_hides_it_at_the_last()
    {
        var arrow = _world.FindObjectOfType<QueuedTargetTutorialController>()!;
        var bar = _world.FindObjectOfType<VaultProgressBar>()!;
        var circles = new List<EnemyZoneCircle>();
        // The indexes below rely on the search order: the first circle found has to belong to the
        // first camp captured.
        _world.FindObjectsOfType(circles);
        Assert.Same(_world.FindObjectOfType<CompanionSpawner>()!.Transform, arrow.Target);
        Assert.Equal("0/3", bar.ProgressText!.Text);

        // One capture does two things here: it ends the tutorial arrow and moves the bar from 0/3
        // to 1/3.
        Click(ScreensSandbox.CaptureButtonName);
        Assert.True(arrow.TutorialFinished);
        Assert.False(arrow.Owner.ActiveSelf);
        Assert.Equal("1/3", bar.ProgressText.Text);
        Assert.False(circles[0].Circle!.Owner.ActiveSelf);
        Assert.True(circles[1].Circle!.Owner.ActiveSelf);

        Click(ScreensSandbox.CaptureButtonName);
        // With this third click the count reaches three of three, which is when the bar's
        // background has to disappear.
        Click(ScreensSandbox.CaptureButtonName);
        Assert.False(bar.Bg!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_win_button_slows_the_game_behind_the_win_screen_and_keep_playing_restores_it()
    {
        Click(ScreensSandbox.WinButtonName);
        Step(10);
        Assert.True(Win.IsOpen);
        // Ten frames in, the game must be slowed but still running, so the scale is held to a
        // range below 1 and well above 0.
        Assert.InRange(Scale, 0.85f, 0.92f);
        Click(EndScreensPrefab.StayButtonName);
        Assert.False(Win.IsOpen);
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void After_keep_playing_the_stick_steers_the_player_again()
    {
        var stick = new HeldStick();
        // Installed before the win button is pressed, so the same source is in place while the
        // screen is open and after it closes. Its value stays at zero until the screen has gone.
        _world.Input.Source = stick;
        Click(ScreensSandbox.WinButtonName);
        Step(10);
        Click(EndScreensPrefab.StayButtonName);

        var from = Player.Transform.Position;
        stick.Value = new Vector2(0f, 1f);
        // Sixty frames are one second at normal speed, in which the player must cover more than
        // two units.
        Step(60);
        Assert.True(MathUtil.FlatDistance(from, Player.Transform.Position) > 2f, $"the player should walk on, is at {Player.Transform.Position}");
    }

    [Theory]
    [InlineData(ScreensSandbox.LoseButtonName, false)]
    [InlineData(ScreensSandbox.LoseBeatenButtonName, true)]
    public void A_death_opens_the_lose_screen_with_next_only_for_a_level_beaten_before_and_continue_plays_on(string button, bool next)
    {
        // Past the player's invincibility after the start.
        Step(60);
        Click(button);
        Assert.True(Run(() => Lose.IsOpen, 1f));
        // Gives the open screen two more frames before its next button is read.
        Step(2);
        Assert.Equal(next, Lose.NextButton!.ActiveSelf);
        Assert.True(Scale < 1f);
        Click(EndScreensPrefab.ContinueButtonName);
        Assert.False(Lose.IsOpen);
        Assert.Equal(1f, Scale);
        // Waits for the respawn after the screen has closed and the time scale is back to 1; four
        // seconds are about 240 frames.
        Assert.True(Run(() => !Player.IsDead, 4f), "the player should come back after the screen is closed");
    }

    /// <summary>
    /// Returns the last value set at every read, so a direction stays held until the test changes
    /// it.
    /// </summary>
    private sealed class HeldStick : Tollbridge.Engine.Input.IJoystickSource
    {
        public Vector2 Value { get; set; }

        public Tollbridge.Engine.Input.JoystickState Read() => new(Value);
    }

    /// <summary>
    /// Takes the first button whose object has this name and fails the test if there is none or if
    /// the button refuses the click. No frame is played here, so checks straight after a click see
    /// its immediate effect.
    /// </summary>
    private void Click(string name)
    {
        var buttons = new List<Button>();
        _world.FindObjectsOfType(buttons);
        var button = buttons.Find(b => b.Owner.Name == name);
        Assert.NotNull(button);
        Assert.True(button!.Click(), name + " could not be clicked");
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
        }
    }

    /// <summary>
    /// Counts frames, not game time: with the time scale lowered by an end screen, the limit still
    /// ends after the same number of ticks, though less game time passes. The condition is tested
    /// before each tick and once after the last.
    /// </summary>
    private bool Run(Func<bool> until, float seconds)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            if (until())
            {
                return true;
            }

            _world.Tick(Frame);
        }

        return until();
    }
}
