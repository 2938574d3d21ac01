namespace Tollbridge.Engine.Animation;

/// <summary>One named input of a state graph, with the value it starts at (and returns to when its object is hidden).</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        System.ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Floats keep it, ints round it, bools and triggers read anything but 0 as set.</summary>
    public float DefaultValue { get; }
}
