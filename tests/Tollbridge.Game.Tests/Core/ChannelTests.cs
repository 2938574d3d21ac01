/*
 * Checks how the event channels treat their listeners: the order of calls, removal during a raise,
 * how a listener is matched on removal, and delivery of the payload. Most tests subscribe Listener
 * objects that write to the shared _log, raise the channel, and compare the log as one exact
 * sequence. xUnit makes a new instance of the class for each test, so _log starts empty every
 * time.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class ChannelTests
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Has no assertion: it passes when none of the three raises throws with nobody subscribed.
    /// </summary>
    [Fact]
    public void Raising_without_listeners_does_nothing()
    {
        new VoidEventMediatorSO().RaiseEvent();
        new BoolEventMediator().OnValueChanged(true);
        new IntIntEventMediator().OnValueChanged(1, 2);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_each_raise()
    {
        var channel = new VoidEventMediatorSO();
        var a = new Listener("a", _log);
        var b = new Listener("b", _log);
        // Subscribed as b, then a, so that the expected log cannot come from sorting by name or
        // from the order of creation.
        channel.EventRaised.AddListener(b.Heard);
        channel.EventRaised.AddListener(a.Heard);

        channel.RaiseEvent();
        channel.RaiseEvent();

        Assert.Equal(["b", "a", "b", "a"], _log);
    }

    [Fact]
    public void A_listener_removing_itself_mid_raise_is_followed_by_the_rest_and_gone_next_time()
    {
        var channel = new VoidEventMediatorSO();
        var first = new Listener("first", _log);
        // OnHeard receives the listener itself, so the lambda can unsubscribe it without naming
        // the variable that is still being initialised.
        var quitter = new Listener("quitter", _log) { OnHeard = l => channel.EventRaised.RemoveListener(l.Heard) };
        var last = new Listener("last", _log);
        channel.EventRaised.AddListener(first.Heard);
        channel.EventRaised.AddListener(quitter.Heard);
        channel.EventRaised.AddListener(last.Heard);

        channel.RaiseEvent();
        channel.RaiseEvent();

        // The quitter is in the first raise only. If its removal shifted the list under the
        // running raise, "last" would be missing from the first round.
        Assert.Equal(["first", "quitter", "last", "first", "last"], _log);
    }

    [Fact]
    public void Removing_a_later_listener_mid_raise_does_not_disturb_the_raise_in_progress()
    {
        var channel = new BoolEventMediator();
        var victim = new Listener("victim", _log);
        // The remover is subscribed ahead of its victim, so the removal happens before the
        // victim's turn. The victim still hears True and is gone for False, when removing it a
        // second time has no effect.
        var remover = new Listener("remover", _log) { OnHeard = _ => channel.ValueChanged.RemoveListener(victim.HeardValue) };
        channel.ValueChanged.AddListener(remover.HeardValue);
        channel.ValueChanged.AddListener(victim.HeardValue);

        channel.OnValueChanged(true);
        channel.OnValueChanged(false);

        Assert.Equal(["remover:True", "victim:True", "remover:False"], _log);
    }

    [Fact]
    public void Removing_an_absent_listener_or_one_of_another_target_changes_nothing()
    {
        var channel = new VoidEventMediatorSO();
        var kept = new Listener("kept", _log);
        var stranger = new Listener("stranger", _log);
        channel.EventRaised.AddListener(kept.Heard);

        channel.EventRaised.RemoveListener(stranger.Heard);
        // Same target as the subscribed listener but another method, so it must not match. The
        // line before tries the reverse, the same method on another target.
        channel.EventRaised.RemoveListener(kept.Other);
        channel.RaiseEvent();

        Assert.Equal(1, channel.EventRaised.ListenerCount);
        Assert.Equal(["kept"], _log);
    }

    [Fact]
    public void Removal_matches_target_and_method_not_the_delegate_object()
    {
        var channel = new VoidEventMediatorSO();
        var a = new Listener("a", _log);
        var b = new Listener("b", _log);
        channel.EventRaised.AddListener(a.Heard);
        channel.EventRaised.AddListener(b.Heard);

        // A fresh delegate from the same method group, as OnDisable makes it.
        channel.EventRaised.RemoveListener(a.Heard);
        channel.RaiseEvent();

        Assert.Equal(["b"], _log);
    }

    [Fact]
    public void Typed_channels_deliver_their_payload()
    {
        var vectors = new List<Vector3>();
        var position = new Vector3EventMediator();
        // The list's own Add method serves as the listener, so the payload lands in the list
        // unchanged.
        position.ValueChanged.AddListener(vectors.Add);
        var input = new Vector2EventMediatorSO();
        var inputs = new List<Vector2>();
        input.ValueChanged.AddListener(inputs.Add);

        position.OnValueChanged(new Vector3(1, 2, 3));
        input.OnValueChanged(new Vector2(0.5f, -1f));

        Assert.Equal([new Vector3(1, 2, 3)], vectors);
        Assert.Equal([new Vector2(0.5f, -1f)], inputs);
    }

    [Fact]
    public void IntInt_channel_passes_both_values_and_tolerates_removal_mid_raise()
    {
        var channel = new IntIntEventMediator();
        // A local function can name itself in the removal below, which a lambda could do only
        // through a variable declared beforehand.
        void Quitter(int current, int total)
        {
            _log.Add($"quitter {current}/{total}");
            channel.ValueChanged -= Quitter;
        }

        void Stayer(int current, int total) => _log.Add($"stayer {current}/{total}");
        channel.ValueChanged += Quitter;
        channel.ValueChanged += Stayer;

        channel.OnValueChanged(1, 3);
        channel.OnValueChanged(2, 3);
        // Quitter already left during the first raise. Removing it again must be harmless and must
        // not take Stayer along.
        channel.ValueChanged -= Quitter;

        Assert.Equal(["quitter 1/3", "stayer 1/3", "stayer 2/3"], _log);
    }

    /// <summary>
    /// Writes its entry before running OnHeard, so a call is on record even when the callback
    /// changes the subscriptions. Heard and HeardValue fit channels without and with a bool
    /// payload, and Other exists to be a method that is never subscribed.
    /// </summary>
    private sealed class Listener(string name, List<string> log)
    {
        public System.Action<Listener>? OnHeard { get; init; }

        public void Heard()
        {
            log.Add(name);
            OnHeard?.Invoke(this);
        }

        public void HeardValue(bool value)
        {
            log.Add($"{name}:{value}");
            OnHeard?.Invoke(this);
        }

        public void Other() => log.Add(name + ":other");
    }
}
