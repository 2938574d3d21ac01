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
}
