namespace Tollbridge.Engine.Services;

/// <summary>Install attribution: started once per launch, it records the launch (and whether it is the first).</summary>
public interface IInstallAttribution
{
    bool IsStarted { get; }

    bool IsFirstLaunch { get; }

    void Start();
}
