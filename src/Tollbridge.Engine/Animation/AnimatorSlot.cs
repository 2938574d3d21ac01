namespace Tollbridge.Engine.Animation;

/// <summary>
/// What the frame's step reads of an active animator, kept by the system in slot order beside the
/// animator's parameter values and layer runs, so the step walks memory in order and touches the
/// animator object itself only to fire clip events.
/// </summary>
internal struct AnimatorSlot
{
    public AnimatorGraph.Compiled? Compiled;
    public int ValuesStart;
    public int ValueCount;
    public int RunsStart;
    public int RunCount;

    /// <summary>Grows whenever a parameter takes a new value (authoritative while the animator is active).</summary>
    public int ValuesVersion;

    public float Speed;
    public bool Enabled;
    public bool UseUnscaledTime;
    public bool SkipsUnchangedChecks;
}
