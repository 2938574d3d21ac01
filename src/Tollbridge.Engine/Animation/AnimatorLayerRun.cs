namespace Tollbridge.Engine.Animation;

/// <summary>One layer's playing state: its current and fading states, their times, weight and serials.</summary>
internal struct AnimatorLayerRun
{
    public AnimatorLayerRun()
    {
    }

    public double Time;
    public double PreviousTime;
    public int State;
    public int Previous = -1;
    public float FadeElapsed;
    public float FadeDuration;
    public float Weight = 1f;
    public int Serial;

    /// <summary>Parameters version and state serial of the last condition check that found nothing.</summary>
    public int QuietVersion = -1;
    public int QuietSerial = -1;
}
