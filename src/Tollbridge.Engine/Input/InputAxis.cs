namespace Tollbridge.Engine.Input;

/// <summary>The axis names the game asks for.</summary>
public static class InputAxis
{
    public const string Horizontal = "Horizontal";

    public const string Vertical = "Vertical";
}
