namespace Tollbridge.Engine.Routines;

/// <summary>Yield this to wait in real time, which goes on at time scale 0.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
