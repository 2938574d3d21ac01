using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Frontend;
using Tollbridge.Tests.Frontend;
using Xunit;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// What a player can do to the window at the worst moment, driven through the application events the
/// front end raises: the game goes on, and the save never loses what was won or paid.
/// </summary>
public sealed class WindowMishapTests
{
    [Fact]
    public void Closing_the_game_while_the_interstitial_shows_keeps_the_win_and_the_next_level()
    {
        using var rig = new TransitionRig();

        Assert.True(rig.StepUntil(() => rig.Ad.IsVisible), "no ad came after the win");
        // Closing the window: the front end quits the world, which destroys the scene and saves.
        rig.World.Quit();

        Assert.True(rig.SavedCompleted(1));
        Assert.Equal(2, rig.SavedCurrentLevel);
        Assert.Equal(TransitionRig.Level2Paid, rig.SavedPaid(2));
    }

    [Fact]
    public void Pausing_and_losing_focus_on_every_frame_of_a_level_load_never_writes_over_the_save()
    {
        using var rig = new TransitionRig();
        Assert.True(rig.StepUntil(() => rig.Ad.IsVisible));
        rig.Ad.Close();

        // Every frame from the ad's close until the next level has played a while: minimised, restored,
        // focus lost and back, each of which makes every live save handler write.
        var frames = 0;
        while (frames++ < 600 && !(rig.ActiveLevel == 2 && frames > 120))
        {
            rig.World.ApplicationPause(true);
            rig.World.ApplicationPause(false);
            rig.World.ApplicationFocus(false);
            rig.World.ApplicationFocus(true);
            Assert.True(rig.SavedCompleted(1), $"frame {frames}: the win of level 1 was lost");
            Assert.Equal(2, rig.SavedCurrentLevel);
            Assert.Equal(TransitionRig.Level2Paid, rig.SavedPaid(2));
            rig.Step();
        }

        Assert.Equal(2, rig.ActiveLevel);
        Assert.Equal(100 - TransitionRig.Level2Paid, rig.World.FindObjectOfType<Tollbridge.Game.Economy.AbstractPurchaseController>()!.Price);
    }

    [Fact]
    public void Minimising_during_the_slow_down_after_a_win_and_coming_back_goes_on_to_the_next_level()
    {
        using var rig = new TransitionRig();
        Assert.True(rig.StepUntil(() => rig.SavedCompleted(1)));

        // The win screen slows the game to a standstill; then the window is minimised, and the front end
        // stops ticking the world until it comes back.
        rig.World.Time.TimeScale = 0f;
        rig.World.ApplicationFocus(false);
        rig.World.ApplicationPause(true);
        Assert.True(rig.SavedCompleted(1));
        Assert.Equal(2, rig.SavedCurrentLevel);
        rig.World.ApplicationPause(false);
        rig.World.ApplicationFocus(true);

        Assert.True(rig.StepUntil(() => rig.Ad.IsVisible || rig.ActiveLevel == 2), "the level change stalled after the window came back");
        rig.Ad.Close();
        Assert.True(rig.StepUntil(() => rig.ActiveLevel == 2));
        Assert.Equal(TransitionRig.Level2Paid, rig.SavedPaid(2));
    }

    [DisplayFact]
    public void Every_key_at_once_a_pulled_gamepad_a_drag_out_of_the_window_and_a_one_pixel_window_leave_the_game_and_its_save_sound()
    {
        using var rig = new TransitionRig();
        var axes = new List<Vector2>();
        var ticks = new List<int>();
        var smallest = int.MaxValue;
        var devices = new ScriptedDevices
        {
            Script = (d, frame) =>
            {
                // What the last frame left the game with, then what the player does now.
                axes.Add(rig.World.Input.Axes);
                ticks.Add(rig.World.Time.FrameCount);
                smallest = System.Math.Min(smallest, Raylib.GetScreenWidth() * Raylib.GetScreenHeight());
                Play(d, frame);
            },
        };

        var code = DesktopHost.Run(rig.World, new DesktopOptions { Frames = 90, MaxFps = 0, FrameDelta = _ => 1f / 60f, Devices = devices });

        Assert.Equal(0, code);
        Assert.True(smallest <= 4, $"the window never became tiny: {smallest} pixels at the least");
        for (var i = 0; i < axes.Count; i++)
        {
            Assert.True(float.IsFinite(axes[i].X) && float.IsFinite(axes[i].Y) && axes[i].Length() <= 1.0001f, $"frame {i}: the stick read {axes[i]}");
        }

        // Every key at once opened the pause menu (the game stood still) and Esc alone closed it again.
        Assert.Equal(ticks[6], ticks[8]);
        Assert.True(ticks[12] > ticks[9], "the game did not go on after the pause menu was closed");
        Assert.Equal(Vector2.Zero, axes[13]); // opposite keys cancel
        Assert.True(axes[19].X > 0.9f, $"the gamepad did not steer: {axes[19]}");
        Assert.Equal(Vector2.Zero, axes[23]); // pulled out with the stick held
        Assert.True(axes[27].Y > 0.9f, $"the plugged-back gamepad did not steer: {axes[27]}");
        Assert.True(axes[37].X > 0.9f, $"the drag out of the window did not steer: {axes[37]}");
        Assert.Equal(Vector2.Zero, axes[42]); // released outside
        Assert.Equal(Vector2.Zero, axes[^1]);

        // The window quit the world: every handler has written, and the file is whole and right.
        Assert.Equal(TransitionRig.Level2Paid, rig.SavedPaid(2));
        Assert.True(!rig.SavedCompleted(1) || rig.SavedCurrentLevel == 2);
    }

    private static void Play(ScriptedDevices d, int frame)
    {
        switch (frame)
        {
            case 5:
                d.Hold(ScriptedDevices.AllKeys);
                break;
            case 6:
                d.ReleaseAll();
                break;
            case 8:
                d.Hold(KeyboardKey.Escape);
                break;
            case 9:
                d.ReleaseAll();
                break;
            case 10:
                d.Hold(KeyboardKey.A, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.W, KeyboardKey.S);
                break;
            case 14:
                d.ReleaseAll();
                break;
            case 15:
                d.PadPlugged = true;
                d.PadStick = new Vector2(1f, 0f);
                break;
            case 20:
                d.PadPlugged = false;
                break;
            case 24:
                d.PadPlugged = true;
                d.PadStick = new Vector2(0f, -1f);
                break;
            case 28:
                d.PadPlugged = false;
                break;
            case 30:
                d.Pointer = new Vector2(640f, 360f);
                d.MouseHeld = true;
                break;
            case 32:
                d.Pointer = new Vector2(5000f, 360f);
                break;
            case 38:
                d.MouseHeld = false;
                break;
            case 45:
                Raylib.SetWindowSize(1, 1);
                break;
            case 55:
                Raylib.SetWindowSize(1280, 720);
                break;
        }
    }
}
