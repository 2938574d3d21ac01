/*
 * Checks how scenes are swapped, how application events nest and what quitting destroys. Scenes
 * are registered as builder callbacks and loaded by their index in that order; a requested load
 * takes effect only when a later point in Tick is reached, while LoadSceneImmediate acts within
 * the call. Most checks read a shared log to which HookLog components add a tag and a hook name,
 * so the order of the entries is itself under test.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void Loading_a_scene_destroys_the_old_one_and_keeps_persistent_objects()
    {
        using var world = new World(1);
        var log = new List<string>();
        world.Scenes.Add("a", s => world.CreateObject("a-obj").AddComponent(new HookLog { Log = log, Tag = "a" }));
        world.Scenes.Add("b", s => world.CreateObject("b-obj").AddComponent(new HookLog { Log = log, Tag = "b" }));
        world.Scenes.LoadSceneImmediate(0);
        var keeper = world.CreateObject("keeper");
        keeper.AddComponent(new HookLog { Log = log, Tag = "k" });
        world.Scenes.DontDestroyOnLoad(keeper);
        world.Tick(1f / 60f);
        // Drops the entries from set-up and the first frame, so the lists below hold only what the
        // load causes.
        log.Clear();

        world.Scenes.LoadScene(1);
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex); // not before the end of the frame
        world.Tick(1f / 60f);

        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(2, world.Scenes.SceneCount);
        Assert.Contains("a:OnDestroy", log);
        Assert.DoesNotContain("k:OnDestroy", log);
        Assert.True(keeper.IsAlive());
        Assert.Null(world.FindByName("a-obj"));
        Assert.NotNull(world.FindByName("b-obj"));
        // The frame that asked for the load still runs its updates. The old object is then
        // disabled and destroyed before the new scene's builder runs.
        Assert.Equal(new[] { "a:Update", "k:Update", "a:OnDisable", "a:OnDestroy", "b:Awake", "b:OnEnable" }, log);
        log.Clear();
        world.Tick(1f / 60f);
        // The new object arrived after the last frame's updates, so its Start waits for this tick.
        // The keeper is older and so updates before it.
        Assert.Equal(new[] { "b:Start", "k:Update", "b:Update" }, log);
    }

    [Fact]
    public void Async_load_finishes_a_frame_later_and_reports_done()
    {
        using var world = new World(1);
        world.Scenes.Add("a", _ => world.CreateObject("a-obj"));
        world.Scenes.Add("b", _ => world.CreateObject("b-obj"));
        world.Scenes.LoadSceneImmediate(0);
        var op = world.Scenes.LoadSceneAsync(1);
        world.Tick(1f / 60f);
        // One tick is not enough for the async load, unlike LoadScene above, which is finished by
        // the end of the first.
        Assert.False(op.IsDone);
        world.Tick(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("b", world.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_a_scene_outside_the_list_is_refused(int index)
    {
        using var world = new World(1);
        world.Scenes.Add("a", _ => { });
        world.Scenes.Add("b", _ => { });
        // Two scenes make 0 and 1 valid, so -1 and 2 sit just outside either end. The call itself
        // must throw, before any tick.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(index));
    }

    private sealed class FocusOnPause : Behaviour
    {
        public System.Collections.Generic.List<string> Log { get; } = new();

        protected internal override void OnApplicationPause(bool paused)
        {
            Log.Add("pause:" + paused);
            World.ApplicationFocus(!paused); // a hook that raises another application event
        }

        protected internal override void OnApplicationFocus(bool focused) => Log.Add("focus:" + focused);
    }

    [Fact]
    public void An_application_event_raised_inside_another_reaches_everyone()
    {
        using var world = new World(1);
        var a = world.CreateObject("a").AddComponent<FocusOnPause>();
        var b = world.CreateObject("b").AddComponent<FocusOnPause>();
        world.ApplicationPause(true);
        // The hook of a raises the focus event before b has been paused, so b hears focus first.
        // The nested pass must reach both objects without cutting the outer one short: b is still
        // paused, and raises focus for both again.
        Assert.Equal(new[] { "pause:True", "focus:False", "focus:False" }, a.Log);
        Assert.Equal(new[] { "focus:False", "pause:True", "focus:False" }, b.Log);
    }

    [Fact]
    public void Quitting_destroys_every_scene_object_so_destroy_hooks_run()
    {
        using var world = new World(1);
        var log = new List<string>();
        world.CreateObject("s").AddComponent(new HookLog { Log = log, Tag = "s" });
        var keeper = world.CreateObject("p");
        keeper.AddComponent(new HookLog { Log = log, Tag = "p" });
        world.Scenes.DontDestroyOnLoad(keeper);
        world.Quit();
        Assert.Contains("s:OnDestroy", log);
        // The persistent object outlives scene loads but not Quit, and its hook has run by the
        // time Quit returns.
        Assert.Contains("p:OnDestroy", log);
        Assert.True(world.IsQuitting);
    }
}
