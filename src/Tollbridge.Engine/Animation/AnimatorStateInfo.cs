namespace Tollbridge.Engine.Animation;

/// <summary>What one layer of an animator shows this frame, for the front end to pose the character.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _stateName;

    internal AnimatorStateInfo(AnimatorState state, double normalizedTime, string? previousState, int previousTag, float previousClipTime, float transitionProgress, float weight)
    {
        _stateName = state.Name;
        StateHash = state.Hash;
        Tag = state.Tag;
        Length = state.Length;
        Loop = state.Loop;
        NormalizedTime = (float)normalizedTime;
        ClipTime = Animator.ClipTimeOf(normalizedTime, state.Loop);
        PreviousStateName = previousState;
        PreviousTag = previousTag;
        PreviousClipTime = previousClipTime;
        TransitionProgress = transitionProgress;
        Weight = weight;
    }

    /// <summary>Empty when the animator has no graph (or no such layer).</summary>
    public string StateName => _stateName ?? string.Empty;

    public int StateHash { get; }

    /// <summary>The state's <see cref="AnimatorState.Tag"/>; 0 when untagged or there is no state.</summary>
    public int Tag { get; }

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Loops played so far plus the share of the current one (1.5 is half way through the second loop).</summary>
    public float NormalizedTime { get; }

    /// <summary>0..1 through the current loop; a finished clip that does not loop holds at 1.</summary>
    public float ClipTime { get; }

    /// <summary>The state being blended out while a transition runs; null otherwise.</summary>
    public string? PreviousStateName { get; }

    /// <summary>The tag of <see cref="PreviousStateName"/>'s state; 0 while no transition runs.</summary>
    public int PreviousTag { get; }

    public float PreviousClipTime { get; }

    /// <summary>0 as a transition starts, 1 once the new state is fully in (and whenever none runs).</summary>
    public float TransitionProgress { get; }

    public float Weight { get; }

    public bool IsInTransition => PreviousStateName is not null;

    public bool IsName(string name) => StateName == name;
}
