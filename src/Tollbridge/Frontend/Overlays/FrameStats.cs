namespace Tollbridge.Frontend.Overlays;

/// <summary>What the debug overlay shows about the last frame.</summary>
internal struct FrameStats
{
    public float FrameSeconds;
    public int FixedSteps;
    public int Objects;
    public int Agents;
    public int Characters;
    public int Idle;
    public int Running;
    public int Attacking;
    public int Down;
    public int DrawCalls;
    public int Instances;
    public float TimeScale;
}
