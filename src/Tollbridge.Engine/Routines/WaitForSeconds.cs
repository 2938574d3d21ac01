namespace Tollbridge.Engine.Routines;

/// <summary>Yield this to wait in game time. Instances may be kept and yielded again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
