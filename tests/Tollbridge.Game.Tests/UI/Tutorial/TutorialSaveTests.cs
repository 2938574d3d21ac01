/*
 * Checks that the tutorial's finished state survives a save and a new start. Level builds a
 * spawner, highlight, arrow and save handler in a given world and loads progress, as a level start
 * would. The tests then save through the handler, read the key from the save folder and, for a
 * finished tutorial, build a second level on the same folder.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Level.Save;
using Tollbridge.Game.UI.Tutorial;
using Xunit;

namespace Tollbridge.Game.Tests.UI.Tutorial;

public sealed class TutorialSaveTests
{
    private static (SingleTargetTutorialArrowController Arrow, TutorialSaveProgressHandler Handler, TweenAnimation Highlight) Level(TestWorld test, EventChannels channels)
    {
        var spawner = test.Add("Spawner", new EnemySpawner());
        var highlight = test.Add("Highlight", new TweenAnimation { Kind = TweenKind.Scale, EndValue = new System.Numerics.Vector3(2f), Loops = -1 });
        var arrow = test.Add("Arrow", new SingleTargetTutorialArrowController { EnemySpawnerTarget = spawner, SpawnerTween = highlight, PlayerDiedEventMediator = channels.PlayerDied, PlayerWonEventMediator = channels.PlayerWon });
        var handler = test.Add("Tutorial Save", new TutorialSaveProgressHandler { TutorialArrowController = arrow });
        // Progress is loaded only after the handler has its arrow and has been initialised, so a
        // saved finish can act on the arrow and highlight built above.
        handler.Init();
        handler.LoadProgress();
        return (arrow, handler, highlight);
    }

    [Fact]
    public void A_death_finishes_the_tutorial_and_the_next_start_shows_no_arrow_and_no_highlight()
    {
        // The folder outlives both worlds, so the second one can find what the first one saved.
        using var folder = new SaveFolder();
        using (var test = new TestWorld())
        {
            var channels = new EventChannels();
            var (arrow, handler, _) = Level(test, channels);
            Assert.True(arrow.Owner.ActiveSelf);
            channels.PlayerDied.RaiseEvent();
            handler.SaveProgress();
        }

        Assert.True(folder.Player[SaveData.TutorialFinishedKey]!.GetValue<bool>());
        // Save data held in memory is dropped here, so the second level has to get the finished
        // state from the folder.
        AbstractSaveProgressHandler.ForgetSaveData();
        using (var test = new TestWorld())
        {
            var (arrow, _, highlight) = Level(test, new EventChannels());
            Assert.True(arrow.TutorialFinished);
            Assert.False(arrow.Owner.ActiveSelf);
            Assert.False(highlight.IsPlaying);
        }
    }

    [Fact]
    public void An_unfinished_tutorial_is_saved_as_unfinished_and_comes_back()
    {
        using var folder = new SaveFolder();
        using var test = new TestWorld();
        var (arrow, handler, _) = Level(test, new EventChannels());
        handler.SaveProgress();
        // The key has to be present and hold false; a save that left it out would fail here too.
        Assert.False(folder.Player[SaveData.TutorialFinishedKey]!.GetValue<bool>());
        Assert.True(arrow.Owner.ActiveSelf);
    }
}
