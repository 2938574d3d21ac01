/*
 * Collects parameters and layers by name through its Add methods, then resolves those names into
 * integer indices so that a playing animator can work on arrays. GetCompiled triggers Compile,
 * which numbers the parameters first, because states and transitions look their names up in that
 * table, and then works through the layers one by one. A name that can't be resolved, or a layer
 * without states, ends compilation with an exception. The finished tables live in one Compiled
 * object, whose presence also marks the graph as frozen. Compiled states, layers and events keep a
 * reference to their source object, while transitions and conditions are copied out value by
 * value.
 */
using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Animation;

/// <summary>
/// A rig's animation controller as data: parameters, layers, states, transitions and clip events.
/// Content builds one per rig and shares it between every character of that rig; once an animator uses
/// it, it is compiled into index tables and can no longer change.
/// </summary>
public sealed class AnimatorGraph : DataAsset
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    /// <summary>
    /// Null until Compile has succeeded; the Add methods use it as their frozen flag.
    /// </summary>
    private Compiled? _compiled;

    public AnimatorGraph(string name = "Animator")
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public bool IsFrozen => _compiled is not null;

    /// <summary>
    /// The order of calls matters, as a parameter's position in the list becomes its index in the
    /// compiled tables. Names are compared case-sensitively, so "Speed" and "speed" are two
    /// parameters. Returns the graph so that calls can be chained.
    /// </summary>
    public AnimatorGraph AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        // Refusing duplicates here is what lets Compile add each name to its dictionary without a
        // clash.
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name == name)
            {
                throw new ArgumentException($"Graph '{Name}' already has a parameter '{name}'.", nameof(name));
            }
        }

        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorGraph AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>
    /// The default is stored as a float, so whole numbers beyond 16,777,216 may be rounded.
    /// </summary>
    public AnimatorGraph AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    /// <summary>
    /// True is stored as 1 and false as 0, as parameters of all types share one float default.
    /// </summary>
    public AnimatorGraph AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    /// <summary>
    /// Takes the default value 0, so a trigger starts out clear.
    /// </summary>
    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>
    /// Returns the new layer rather than the graph, so that states can be added to it. Unlike
    /// parameters and states, layer names are not checked for duplicates.
    /// </summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ThrowIfFrozen();
        // The first layer gets weight 1 whatever the caller passes: AddLayer("Body", 0.3f) on an
        // empty graph gives 1, and the same call on a graph that has a layer gives 0.3.
        var layer = new AnimatorLayer(name, _layers.Count == 0 ? 1f : defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Layer 0, made on first use.</summary>
    public AnimatorLayer BaseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base");

    /// <summary>
    /// Checks the graph and builds its tables. Called by the first animator that uses it; content may call
    /// it early to find authoring mistakes at load time instead of at first play.
    /// </summary>
    public void Compile()
    {
        if (_compiled is not null)
        {
            return;
        }

        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var paramByHash = new Dictionary<int, int>();
        var paramTypes = new AnimatorParameterType[_parameters.Count];
        for (var i = 0; i < _parameters.Count; i++)
        {
            paramIndex.Add(_parameters[i].Name, i);
            paramTypes[i] = _parameters[i].Type;
            // Two names of one hash would be a coin toss: neither answers to it.
            var hash = Animator.StringToHash(_parameters[i].Name);
            // A third name with the same hash also finds the key present and keeps it at -1, so a
            // lookup by hash must check for -1 before using the result as an index.
            paramByHash[hash] = paramByHash.ContainsKey(hash) ? -1 : i;
        }

        // The added layer has no states, so a graph without layers ends in the "has no states"
        // exception below instead of compiling to an empty table.
        if (_layers.Count == 0)
        {
            AddLayer("Base");
        }

        // One list for all layers, so a method's index means the same throughout the graph.
        var methodNames = new List<string>();
        var layers = new CompiledLayer[_layers.Count];
        for (var li = 0; li < _layers.Count; li++)
        {
            var layer = _layers[li];
            if (layer.States.Count == 0)
            {
                throw new InvalidOperationException($"Layer '{layer.Name}' of graph '{Name}' has no states.");
            }

            var states = new CompiledState[layer.States.Count];
            for (var si = 0; si < states.Length; si++)
            {
                states[si] = CompileState(layer.States[si], paramIndex, methodNames);
            }

            // Index 0 is the first state added, and it exists because an empty layer was rejected
            // above.
            var defaultIndex = 0;
            if (layer.DefaultState is not null)
            {
                defaultIndex = IndexOfState(layer, layer.DefaultState);
                if (defaultIndex < 0)
                {
                    throw new InvalidOperationException($"Layer '{layer.Name}' of graph '{Name}' starts in unknown state '{layer.DefaultState}'.");
                }
            }

            layers[li] = new CompiledLayer(layer, defaultIndex, states, CompileTransitions(layer, layer.AnyStateTransitions, paramIndex));
            for (var si = 0; si < states.Length; si++)
            {
                states[si].Transitions = CompileTransitions(layer, layer.States[si].Transitions, paramIndex);
            }

            // From here AddState and AddAnyStateTransition throw, which keeps the layer's state
            // list in step with the compiled indices.
            layer.IsFrozen = true;
        }

        // Assigned last, so an exception above leaves the graph uncompiled and the next call
        // starts over.
        _compiled = new Compiled(paramIndex, paramByHash, paramTypes, layers, methodNames.ToArray());
    }

    /// <summary>
    /// Compiles on first use; later calls return the same instance, so its tables are shared by
    /// whoever asks and must be treated as read-only.
    /// </summary>
    internal Compiled GetCompiled()
    {
        Compile();
        return _compiled!;
    }

    private CompiledState CompileState(AnimatorState state, Dictionary<string, int> paramIndex, List<string> methodNames)
    {
        state.IsFrozen = true;
        // Stays -1 for a state without a speed parameter.
        var speedParam = -1;
        if (state.SpeedParameter is not null)
        {
            // The lookup has to come first: the type is read only once the index is known to be
            // valid.
            if (!paramIndex.TryGetValue(state.SpeedParameter, out speedParam) || _parameters[speedParam].Type != AnimatorParameterType.Float)
            {
                throw new InvalidOperationException($"State '{state.Name}' of graph '{Name}' takes its speed from '{state.SpeedParameter}', which is not a float parameter.");
            }
        }

        var events = new CompiledEvent[state.Events.Count];
        for (var i = 0; i < events.Length; i++)
        {
            var e = state.Events[i];
            // Each name is stored once. Events calling "Step", "Hit", "Step" in a new graph get
            // methods 0, 1, 0, and the list holds two names.
            var method = methodNames.IndexOf(e.MethodName);
            if (method < 0)
            {
                method = methodNames.Count;
                methodNames.Add(e.MethodName);
            }

            events[i] = new CompiledEvent(e, method);
        }

        return new CompiledState(state, speedParam, events);
    }

    /// <summary>
    /// Keeps the source order, which is the order transitions are tried in. Destinations are
    /// searched in the given layer only, so a transition can't lead into another layer.
    /// </summary>
    private CompiledTransition[] CompileTransitions(AnimatorLayer layer, IReadOnlyList<AnimatorTransition> source, Dictionary<string, int> paramIndex)
    {
        var result = new CompiledTransition[source.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var t = source[i];
            t.IsFrozen = true;
            var destination = IndexOfState(layer, t.Destination);
            if (destination < 0)
            {
                throw new InvalidOperationException($"A transition of layer '{layer.Name}' of graph '{Name}' leads to unknown state '{t.Destination}'.");
            }

            var conditions = new CompiledCondition[t.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                var cond = t.Conditions[c];
                if (!paramIndex.TryGetValue(cond.Parameter, out var p))
                {
                    throw new InvalidOperationException($"A transition to '{t.Destination}' in graph '{Name}' tests unknown parameter '{cond.Parameter}'.");
                }

                // The parameter's type is copied in beside its index, so a condition can be tested
                // without looking the parameter up again.
                conditions[c] = new CompiledCondition(p, _parameters[p].Type, cond.Mode, cond.Threshold);
            }

            // Without conditions nothing could ever hold such a transition back, so it waits for the clip's end.
            var hasExit = t.HasExitTime || conditions.Length == 0;
            // The authored exit time counts only if HasExitTime was set. With no conditions,
            // AfterExitTime(0.75f) gives 0.75, but ExitTime = 0.75f alone gives 1, the clip's end.
            // Negative durations become 0.
            result[i] = new CompiledTransition(destination, conditions, hasExit, t.HasExitTime ? t.ExitTime : 1f, MathF.Max(0f, t.Duration), t.CanTransitionToSelf);
        }

        return result;
    }

    /// <summary>
    /// Returns -1 when no state has the name; callers turn that into an exception naming the graph.
    /// </summary>
    private static int IndexOfState(AnimatorLayer layer, string name)
    {
        for (var i = 0; i < layer.States.Count; i++)
        {
            if (layer.States[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private void ThrowIfFrozen()
    {
        if (_compiled is not null)
        {
            throw new InvalidOperationException($"Graph '{Name}' is in use by an animator and can no longer change.");
        }
    }

    internal sealed class Compiled
    {
        public Compiled(Dictionary<string, int> parameterIndex, Dictionary<int, int> parameterIndexByHash, AnimatorParameterType[] parameterTypes, CompiledLayer[] layers, string[] methodNames)
        {
            ParameterIndex = parameterIndex;
            ParameterIndexByHash = parameterIndexByHash;
            ParameterTypes = parameterTypes;
            Layers = layers;
            MethodNames = methodNames;
        }

        public Dictionary<string, int> ParameterIndex { get; }

        /// <summary>Parameter index by <see cref="Animator.StringToHash"/> of its name; -1 for a hash two names share.</summary>
        public Dictionary<int, int> ParameterIndexByHash { get; }

        public AnimatorParameterType[] ParameterTypes { get; }

        public CompiledLayer[] Layers { get; }

        /// <summary>Every distinct event method name of the graph; events refer to them by index.</summary>
        public string[] MethodNames { get; }
    }

    internal sealed class CompiledLayer
    {
        public CompiledLayer(AnimatorLayer source, int defaultState, CompiledState[] states, CompiledTransition[] anyState)
        {
            Source = source;
            DefaultState = defaultState;
            States = states;
            AnyState = anyState;
            AnyStateHasExitTime = HasExitTime(anyState);
        }

        public AnimatorLayer Source { get; }

        public int DefaultState { get; }

        public CompiledState[] States { get; }

        public CompiledTransition[] AnyState { get; }

        /// <summary>Some any-state transition waits on an exit time: only then can the layer leave its state as time passes.</summary>
        public bool AnyStateHasExitTime { get; }

        /// <summary>
        /// Reads the compiled flag, so a transition without conditions counts even if its author
        /// set no exit time.
        /// </summary>
        internal static bool HasExitTime(CompiledTransition[] transitions)
        {
            for (var i = 0; i < transitions.Length; i++)
            {
                if (transitions[i].HasExitTime)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Compiled states keep the order of the layer's own list, so this gives the same index
        /// IndexOfState would; -1 if the name is unknown.
        /// </summary>
        public int IndexOf(string name)
        {
            for (var i = 0; i < States.Length; i++)
            {
                if (States[i].Source.Name == name)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    internal sealed class CompiledState
    {
        /// <summary>
        /// Empty until Compile fills it in, which happens after all states of the layer have been
        /// built.
        /// </summary>
        private CompiledTransition[] _transitions = Array.Empty<CompiledTransition>();

        public CompiledState(AnimatorState source, int speedParameter, CompiledEvent[] events)
        {
            Source = source;
            SpeedParameter = speedParameter;
            Events = events;
        }

        public AnimatorState Source { get; }

        /// <summary>
        /// Index of a float parameter, or -1 for none; check it before indexing with it.
        /// </summary>
        public int SpeedParameter { get; }

        public CompiledEvent[] Events { get; }

        public CompiledTransition[] Transitions
        {
            get => _transitions;
            set
            {
                _transitions = value;
                // Worked out on assignment so that the flag can't drift from the array; replacing
                // single elements would bypass it.
                HasExitTimeTransitions = CompiledLayer.HasExitTime(value);
            }
        }

        /// <summary>Some transition leaving this state waits on an exit time.</summary>
        public bool HasExitTimeTransitions { get; private set; }
    }

    internal readonly struct CompiledEvent
    {
        public CompiledEvent(AnimationEventDefinition source, int method)
        {
            Source = source;
            Method = method;
        }

        public AnimationEventDefinition Source { get; }

        /// <summary>
        /// Index into the graph's MethodNames.
        /// </summary>
        public int Method { get; }
    }

    internal sealed class CompiledTransition
    {
        public CompiledTransition(int destination, CompiledCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool canTransitionToSelf)
        {
            Destination = destination;
            Conditions = conditions;
            HasExitTime = hasExitTime;
            ExitTime = exitTime;
            Duration = duration;
            CanTransitionToSelf = canTransitionToSelf;
        }

        /// <summary>
        /// Index into the States of the layer that owns the transition.
        /// </summary>
        public int Destination { get; }

        public CompiledCondition[] Conditions { get; }

        public bool HasExitTime { get; }

        /// <summary>
        /// Has meaning only while HasExitTime is true; otherwise it holds 1 as a filler.
        /// </summary>
        public float ExitTime { get; }

        public float Duration { get; }

        public bool CanTransitionToSelf { get; }
    }

    internal readonly struct CompiledCondition
    {
        public CompiledCondition(int parameter, AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
        {
            Parameter = parameter;
            Type = type;
            Mode = mode;
            Threshold = threshold;
        }

        /// <summary>
        /// Index into ParameterTypes, in the order the parameters were added.
        /// </summary>
        public int Parameter { get; }

        public AnimatorParameterType Type { get; }

        public AnimatorConditionMode Mode { get; }

        public float Threshold { get; }
    }
}
