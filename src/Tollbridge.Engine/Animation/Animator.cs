using System;
using System.Collections.Generic;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Animation;

/// <summary>
/// Runs a rig's <see cref="AnimatorGraph"/> for one character: parameters the game sets by name, one
/// current state per layer with its normalised time, transitions taken on the parameters, and clip events
/// that call the character's own methods. Advanced once per frame by the world, after routines and tweens.
/// When its object is hidden it returns to the graph's starting state and values, so pooled characters
/// come back fresh.
/// </summary>
public sealed class Animator : Component
{
    // Clips shorter than this are treated as this long, so a zero length cannot divide time by zero.
    private const float MinClipLength = 1e-4f;

    // A loop of a tiny clip inside a long frame: fire the last few loops' events, not thousands.
    private const int MaxLoopsPerStep = 8;

    private readonly List<Behaviour> _behaviourScratch = new();
    private AnimatorGraph? _graph;
    private AnimatorGraph.Compiled? _compiled;
    // The animator's own copies of its state, used while it is inactive: while active the system holds them.
    private float[] _values = Array.Empty<float>();
    private AnimatorLayerRun[] _layers = Array.Empty<AnimatorLayerRun>();
    private AnimationSystem? _system;
    private bool _enabled = true;
    private float _speed = 1f;
    private bool _useUnscaledTime;
    private bool _skipsUnchangedChecks = true;
    private AnimationEventReceiver[]?[]? _receivers;
    private int _receiverComponentsVersion = -1;
    private int _generation;

    // Grows whenever a parameter takes a new value: a layer whose state and parameters are as they were at
    // its last fruitless look at the condition-only transitions cannot take one now, and skips the look.
    // Like the values, the system holds it while the animator is active.
    private int _valuesVersion;

    // The last hash asked for by TrySetFloat, the graph it was looked up in and the slot found (-1: none).
    private AnimatorGraph.Compiled? _hashedFor;
    private int _hashedName;
    private int _hashedIndex = -1;

    internal int Slot = -1;

    /// <summary>Off, every frame tests every transition again; tests compare both ways.</summary>
    internal bool SkipsUnchangedChecks
    {
        get => _skipsUnchangedChecks;
        set
        {
            _skipsUnchangedChecks = value;
            Mirror();
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Mirror();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Mirror();
        }
    }

    /// <summary>Keeps animating while the game is slowed or stopped (end screens).</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set
        {
            _useUnscaledTime = value;
            Mirror();
        }
    }

    internal float[] OwnValues => _values;

    internal AnimatorLayerRun[] OwnRuns => _layers;

    internal int OwnValuesVersion
    {
        get => _valuesVersion;
        set => _valuesVersion = value;
    }

    private bool IsPlaced => Slot >= 0 && _system is not null;

    /// <summary>The parameter values where they live now: the system's block while active, the own copy otherwise.</summary>
    private Span<float> Values => IsPlaced ? _system!.ValuesOf(Slot) : _values;

    private Span<AnimatorLayerRun> Runs => IsPlaced ? _system!.RunsOf(Slot) : _layers;

    private ref int ValuesVersion => ref IsPlaced ? ref _system!.SlotAt(Slot).ValuesVersion : ref _valuesVersion;

    /// <summary>Clip events whose method no behaviour on this object has (an authoring slip, counted rather than thrown).</summary>
    public int UnboundEventCount { get; private set; }

    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
            {
                return;
            }

            _graph = value;
            _compiled = value?.GetCompiled();
            _values = new float[value?.Parameters.Count ?? 0];
            var layerCount = _compiled?.Layers.Length ?? 0;
            _layers = new AnimatorLayerRun[layerCount];
            for (var i = 0; i < layerCount; i++)
            {
                _layers[i] = new AnimatorLayerRun();
            }

            if (IsPlaced)
            {
                _system!.Relocate(this);
            }

            ValuesVersion++;

            _receivers = null;
            _receiverComponentsVersion = -1;
            Rebind();
        }
    }

    public int LayerCount => _layers.Length;

    /// <summary>The base layer's state name; empty without a graph.</summary>
    public string CurrentStateName => GetCurrentStateName(0);

    public int CurrentStateHash => TryState(0, out var s) ? s.Source.Hash : 0;

    /// <summary>The base layer's normalised time: loops played plus the share of the current one.</summary>
    public float NormalizedTime => _layers.Length > 0 ? (float)Runs[0].Time : 0f;

    public bool IsActive => Enabled && !IsDestroyed && Slot >= 0;

    /// <summary>A stable hash of a state or parameter name (FNV-1a), the same on every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            for (var i = 0; i < name.Length; i++)
            {
                h = (h ^ name[i]) * 16777619u;
            }

            return (int)h;
        }
    }

    public string GetCurrentStateName(int layer) => TryState(layer, out var s) ? s.Source.Name : string.Empty;

    public AnimatorStateInfo GetStateInfo(int layer)
    {
        if (!TryState(layer, out var state))
        {
            return default;
        }

        var run = Runs[layer];
        string? previous = null;
        var previousClip = 0f;
        var previousTag = 0;
        var progress = 1f;
        if (run.Previous >= 0)
        {
            var prev = _compiled!.Layers[layer].States[run.Previous].Source;
            previous = prev.Name;
            previousTag = prev.Tag;
            previousClip = ClipTimeOf(run.PreviousTime, prev.Loop);
            progress = run.FadeDuration > 0f ? MathUtil.Clamp01(run.FadeElapsed / run.FadeDuration) : 1f;
        }

        return new AnimatorStateInfo(state.Source, run.Time, previous, previousTag, previousClip, progress, run.Weight);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && Runs[layer].Previous >= 0;

    public bool HasParameter(string name) => _compiled is not null && name is not null && _compiled.ParameterIndex.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (TryParameter(name, out var i))
        {
            Write(i, Coerce(i, value));
        }
    }

    /// <summary>
    /// As <see cref="SetFloat(string, float)"/> with the name's <see cref="StringToHash"/>, for values set
    /// every frame: no string is hashed. False when no parameter answers to the hash, or two names share it
    /// (then only the name can tell them apart).
    /// </summary>
    public bool TrySetFloat(int nameHash, float value)
    {
        var compiled = _compiled;
        if (compiled is null)
        {
            return false;
        }

        // The same parameter every frame (a character's speed): its slot is looked up once per graph.
        int i;
        if (ReferenceEquals(_hashedFor, compiled) && _hashedName == nameHash)
        {
            i = _hashedIndex;
        }
        else
        {
            if (!compiled.ParameterIndexByHash.TryGetValue(nameHash, out i))
            {
                i = -1;
            }

            _hashedFor = compiled;
            _hashedName = nameHash;
            _hashedIndex = i;
        }

        if (i < 0)
        {
            return false;
        }

        Write(i, Coerce(i, value));
        return true;
    }

    public float GetFloat(string name) => TryParameter(name, out var i) ? Values[i] : 0f;

    public void SetInteger(string name, int value)
    {
        if (TryParameter(name, out var i))
        {
            Write(i, Coerce(i, value));
        }
    }

    public int GetInteger(string name) => TryParameter(name, out var i) ? (int)MathF.Round(Values[i]) : 0;

    public void SetBool(string name, bool value)
    {
        if (TryParameter(name, out var i))
        {
            Write(i, value ? 1f : 0f);
        }
    }

    public bool GetBool(string name) => TryParameter(name, out var i) && Values[i] != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        if (TryParameter(name, out var i))
        {
            Write(i, 1f);
        }
    }

    public void ResetTrigger(string name)
    {
        if (TryParameter(name, out var i))
        {
            Write(i, 0f);
        }
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length)
        {
            Runs[layer].Weight = float.IsNaN(weight) ? 0f : MathUtil.Clamp01(weight);
        }
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? Runs[layer].Weight : 0f;

    /// <summary>
    /// Switches to <paramref name="stateName"/> now, on the given layer or (with -1) the first layer that has
    /// it. Without <paramref name="normalizedTime"/> a state already playing carries on and any other starts
    /// from its beginning. The state left fires none of its remaining events. Unknown names are ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NaN) => SwitchTo(stateName, layer, normalizedTime, 0f);

    /// <summary>As <see cref="Play"/>, blending the old pose out over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1) => SwitchTo(stateName, layer, float.NaN, duration);

    /// <summary>Back to the graph's starting states, parameter values and layer weights.</summary>
    public void Rebind()
    {
        _generation++;
        if (_compiled is null || _graph is null)
        {
            return;
        }

        var values = Values;
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = Coerce(i, _graph.Parameters[i].DefaultValue);
        }

        ValuesVersion++;

        var runs = Runs;
        for (var li = 0; li < runs.Length; li++)
        {
            ref var run = ref runs[li];
            var layer = _compiled.Layers[li];
            run.State = layer.DefaultState;
            run.Time = 0;
            run.Previous = -1;
            run.Weight = li == 0 ? 1f : MathUtil.Clamp01(layer.Source.DefaultWeight);
            run.Serial++;
        }
    }

    internal static float ClipTimeOf(double normalizedTime, bool loop)
    {
        if (normalizedTime <= 0)
        {
            return 0f;
        }

        if (!loop)
        {
            return normalizedTime >= 1 ? 1f : (float)normalizedTime;
        }

        return (float)(normalizedTime - Math.Floor(normalizedTime));
    }

    internal override void HandleActivated()
    {
        _system = World.Animators;
        _system.Add(this);
    }

    internal override void HandleDeactivated()
    {
        World.Animators.Remove(this);
        Rebind();
    }

    internal override void HandleDestroyed()
    {
        World.Animators.Remove(this);
        _generation++;
    }

    internal void MirrorInto(ref AnimatorSlot slot)
    {
        slot.Compiled = _compiled;
        slot.Enabled = _enabled;
        slot.Speed = _speed;
        slot.UseUnscaledTime = _useUnscaledTime;
        slot.SkipsUnchangedChecks = _skipsUnchangedChecks;
    }

    private void Mirror()
    {
        if (IsPlaced)
        {
            _system!.Mirror(this);
        }
    }

    /// <summary>
    /// One frame of <paramref name="animator"/>, in slot <paramref name="slot"/> of <paramref name="system"/>.
    /// It reads its state from the system's arrays, so the animator object itself is only visited to fire clip
    /// events (static for that: an instance call would read the object just to check it for null).
    /// </summary>
    internal static void Advance(Animator animator, AnimationSystem system, int slot, float deltaTime)
    {
        ref readonly var s = ref system.SlotAt(slot);
        var speed = s.Speed;
        var dt = deltaTime * (float.IsNaN(speed) || speed < 0f ? 0f : speed);
        var layers = s.Compiled!.Layers;
        for (var li = 0; li < layers.Length; li++)
        {
            if (!AdvanceLayer(animator, system, slot, layers[li], li, dt))
            {
                // An event hid, destroyed or re-graphed the character: nothing more to do this frame.
                return;
            }
        }
    }

    /// <summary>False when an event hid, destroyed or re-graphed the character.</summary>
    private static bool AdvanceLayer(Animator animator, AnimationSystem system, int slot, AnimatorGraph.CompiledLayer layer, int li, float dt)
    {
        TryTransitions(system, slot, layer, li, exitPhase: false, 0, 0);

        var values = system.ValuesOf(slot);
        ref var run = ref system.RunsOf(slot)[li];
        var state = layer.States[run.State];
        var t0 = run.Time;
        var t1 = t0 + (dt * StateSpeed(state, values) / MathF.Max(state.Source.Length, MinClipLength));
        run.Time = t1;
        if (run.Previous >= 0)
        {
            var prev = layer.States[run.Previous];
            run.PreviousTime += dt * StateSpeed(prev, values) / MathF.Max(prev.Source.Length, MinClipLength);
            run.FadeElapsed += dt;
            if (run.FadeElapsed >= run.FadeDuration)
            {
                run.Previous = -1;
            }
        }

        // A layer switched off contributes no pose, so its clips' calls stay quiet too.
        if (state.Events.Length > 0 && (li == 0 || run.Weight > 0f) && t1 > t0)
        {
            var serial = run.Serial;
            if (animator.FireEvents(system, slot, li, state, t0, t1, serial, out var generation))
            {
                // The events ran game code: the arrays may have moved, so everything is read afresh.
                if (generation != animator._generation || animator.Slot < 0)
                {
                    return false;
                }

                if (serial != system.RunsOf(slot)[li].Serial)
                {
                    return true;
                }
            }
        }

        TryTransitions(system, slot, layer, li, exitPhase: true, t0, t1);
        return true;
    }

    private static float StateSpeed(AnimatorGraph.CompiledState state, Span<float> values)
    {
        var s = state.Source.Speed;
        if (state.SpeedParameter >= 0)
        {
            s *= values[state.SpeedParameter];
        }

        return float.IsNaN(s) || s < 0f ? 0f : s;
    }

    /// <summary>True when any event fired; <paramref name="generation"/> is then the animator's generation before the first.</summary>
    private bool FireEvents(AnimationSystem system, int slot, int li, AnimatorGraph.CompiledState state, double t0, double t1, int serial, out int generation)
    {
        generation = 0;
        var fired = false;
        var events = state.Events;
        long firstLoop = 0;
        long lastLoop = 0;
        if (state.Source.Loop)
        {
            firstLoop = (long)Math.Floor(t0);
            lastLoop = (long)Math.Ceiling(t1) - 1;
            if (lastLoop - firstLoop >= MaxLoopsPerStep)
            {
                firstLoop = lastLoop - MaxLoopsPerStep + 1;
            }
        }

        // Each event fires when time passes it: inside [t0, t1), so consecutive frames never fire one twice.
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            for (var e = 0; e < events.Length; e++)
            {
                var at = k + events[e].Source.NormalizedTime;
                if (at < t0 || at >= t1)
                {
                    continue;
                }

                if (!fired)
                {
                    generation = _generation;
                    fired = true;
                }

                Fire(events[e]);
                if (generation != _generation || Slot < 0 || serial != system.RunsOf(slot)[li].Serial || IsDestroyed)
                {
                    return true;
                }
            }
        }

        return fired;
    }

    private void Fire(AnimatorGraph.CompiledEvent e)
    {
        var receivers = ReceiversFor(e.Method);
        if (receivers is null || receivers.Length == 0)
        {
            UnboundEventCount++;
            return;
        }

        for (var i = 0; i < receivers.Length; i++)
        {
            if (receivers[i].IsAlive)
            {
                receivers[i].Invoke(e.Source);
            }
        }
    }

    /// <summary>
    /// Binds every event the graph can fire to its receivers now; a pooled character calls it when its pool makes
    /// it, so the first event it fires in a fight finds its receivers bound.
    /// </summary>
    public void BindEventReceivers()
    {
        if (_compiled is null)
        {
            return;
        }

        for (var m = 0; m < _compiled.MethodNames.Length; m++)
        {
            _ = ReceiversFor(m);
        }
    }

    private AnimationEventReceiver[]? ReceiversFor(int method)
    {
        // Bind names to methods once; again only when the object's components change.
        var version = Owner.ComponentsVersion;
        if (_receivers is null || _receiverComponentsVersion != version)
        {
            _receivers = new AnimationEventReceiver[]?[_compiled!.MethodNames.Length];
            _receiverComponentsVersion = version;
        }

        var bound = _receivers[method];
        if (bound is not null)
        {
            return bound;
        }

        _behaviourScratch.Clear();
        Owner.GetComponents(_behaviourScratch);
        var list = new List<AnimationEventReceiver>(1);
        var name = _compiled!.MethodNames[method];
        for (var i = 0; i < _behaviourScratch.Count; i++)
        {
            var r = AnimationEventReceiver.TryBind(_behaviourScratch[i], name);
            if (r is not null)
            {
                list.Add(r);
            }
        }

        _behaviourScratch.Clear();
        bound = list.ToArray();
        _receivers[method] = bound;
        return bound;
    }

    private static void TryTransitions(AnimationSystem system, int slot, AnimatorGraph.CompiledLayer layer, int li, bool exitPhase, double t0, double t1)
    {
        ref var s = ref system.SlotAt(slot);
        ref var run = ref system.RunsOf(slot)[li];
        if (exitPhase)
        {
            // Only transitions that wait on an exit time are tried in this phase.
            if (!layer.AnyStateHasExitTime && !layer.States[run.State].HasExitTimeTransitions)
            {
                return;
            }
        }
        else if (run.QuietVersion == s.ValuesVersion && run.QuietSerial == run.Serial && s.SkipsUnchangedChecks)
        {
            // Condition-only transitions read nothing but the parameters and the state: none can pass now either.
            return;
        }

        var values = system.ValuesOf(slot);
        var any = layer.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.HasExitTime == exitPhase && (t.CanTransitionToSelf || t.Destination != run.State) && Passes(t, layer.States[run.State].Source.Loop, t0, t1, values))
            {
                Enter(ref run, t, values, ref s.ValuesVersion);
                return;
            }
        }

        var own = layer.States[run.State].Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.HasExitTime == exitPhase && Passes(t, layer.States[run.State].Source.Loop, t0, t1, values))
            {
                Enter(ref run, t, values, ref s.ValuesVersion);
                return;
            }
        }

        if (!exitPhase)
        {
            run.QuietVersion = s.ValuesVersion;
            run.QuietSerial = run.Serial;
        }
    }

    private static bool Passes(AnimatorGraph.CompiledTransition t, bool loop, double t0, double t1, Span<float> values)
    {
        if (t.HasExitTime)
        {
            var e = t.ExitTime;
            if (loop)
            {
                // Each loop offers the exit once, as its time passes.
                var after = Math.Floor(t1 - e);
                if (after < 0 || after <= Math.Floor(t0 - e))
                {
                    return false;
                }
            }
            else if (t1 < e)
            {
                return false;
            }
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!Holds(conditions[i], values[conditions[i].Parameter]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Holds(AnimatorGraph.CompiledCondition c, float v)
    {
        switch (c.Type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                var set = v != 0f;
                return c.Mode switch
                {
                    AnimatorConditionMode.If => set,
                    AnimatorConditionMode.IfNot => !set,
                    AnimatorConditionMode.Equals => set == (c.Threshold != 0f),
                    AnimatorConditionMode.NotEqual => set != (c.Threshold != 0f),
                    _ => false,
                };
            case AnimatorParameterType.Int:
                var iv = (int)MathF.Round(v);
                var it = (int)MathF.Round(c.Threshold);
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => iv > it,
                    AnimatorConditionMode.Less => iv < it,
                    AnimatorConditionMode.Equals => iv == it,
                    AnimatorConditionMode.NotEqual => iv != it,
                    AnimatorConditionMode.If => iv != 0,
                    AnimatorConditionMode.IfNot => iv == 0,
                    _ => false,
                };
            default:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    AnimatorConditionMode.Less => v < c.Threshold,
                    AnimatorConditionMode.Equals => v == c.Threshold,
                    AnimatorConditionMode.NotEqual => v != c.Threshold,
                    AnimatorConditionMode.If => v != 0f,
                    AnimatorConditionMode.IfNot => v == 0f,
                    _ => false,
                };
        }
    }

    private static void Enter(ref AnimatorLayerRun run, AnimatorGraph.CompiledTransition t, Span<float> values, ref int valuesVersion)
    {
        // The transition uses up every trigger it tested, so one SetTrigger leads to one transition.
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Type == AnimatorParameterType.Trigger)
            {
                Write(values, ref valuesVersion, conditions[i].Parameter, 0f);
            }
        }

        Switch(ref run, t.Destination, 0, t.Duration);
    }

    private void SwitchTo(string stateName, int layer, float normalizedTime, float duration)
    {
        if (_compiled is null || stateName is null)
        {
            return;
        }

        var first = layer < 0 ? 0 : layer;
        var last = layer < 0 ? _layers.Length - 1 : Math.Min(layer, _layers.Length - 1);
        for (var li = first; li <= last; li++)
        {
            var index = _compiled.Layers[li].IndexOf(stateName);
            if (index < 0)
            {
                continue;
            }

            ref var run = ref Runs[li];
            if (float.IsNaN(normalizedTime))
            {
                if (run.State != index)
                {
                    Switch(ref run, index, 0, duration);
                }
            }
            else
            {
                Switch(ref run, index, normalizedTime < 0f ? 0 : normalizedTime, duration);
            }

            return;
        }
    }

    private static void Switch(ref AnimatorLayerRun run, int state, double time, float fade)
    {
        if (fade > 0f)
        {
            run.Previous = run.State;
            run.PreviousTime = run.Time;
            run.FadeDuration = fade;
            run.FadeElapsed = 0f;
        }
        else
        {
            run.Previous = -1;
        }

        run.State = state;
        run.Time = time;
        run.Serial++;
    }

    private bool TryState(int layer, out AnimatorGraph.CompiledState state)
    {
        if (_compiled is null || layer < 0 || layer >= _layers.Length)
        {
            state = null!;
            return false;
        }

        state = _compiled.Layers[layer].States[Runs[layer].State];
        return true;
    }

    private bool TryParameter(string name, out int index)
    {
        index = -1;
        return _compiled is not null && name is not null && _compiled.ParameterIndex.TryGetValue(name, out index);
    }

    private void Write(int index, float value) => Write(Values, ref ValuesVersion, index, value);

    private static void Write(Span<float> values, ref int valuesVersion, int index, float value)
    {
        if (values[index] != value)
        {
            valuesVersion++;
        }

        values[index] = value;
    }

    private float Coerce(int index, float value)
    {
        if (float.IsNaN(value))
        {
            value = 0f;
        }

        return _compiled!.ParameterTypes[index] switch
        {
            AnimatorParameterType.Int => MathF.Round(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        };
    }
}
