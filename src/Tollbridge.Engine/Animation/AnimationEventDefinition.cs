namespace Tollbridge.Engine.Animation;

/// <summary>
/// A call a clip makes when it reaches <see cref="NormalizedTime"/>: the method named
/// <see cref="MethodName"/> on every behaviour of the animator's object that has one (no parameter, or one
/// float, int or string parameter, given the matching value below). Disabled behaviours hear it too, as
/// long as they are not destroyed: a clip does not know which scripts are switched on.
/// </summary>
public sealed class AnimationEventDefinition
{
    public AnimationEventDefinition(float normalizedTime, string methodName)
    {
        System.ArgumentException.ThrowIfNullOrEmpty(methodName);
        NormalizedTime = normalizedTime < 0f ? 0f : normalizedTime > 1f ? 1f : normalizedTime;
        MethodName = methodName;
    }

    /// <summary>0..1 through the clip.</summary>
    public float NormalizedTime { get; }

    public string MethodName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;
}
