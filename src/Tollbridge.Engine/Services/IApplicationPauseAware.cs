namespace Tollbridge.Engine.Services;

/// <summary>A service that wants to hear when the application is minimised or comes back.</summary>
public interface IApplicationPauseAware
{
    void OnApplicationPause(bool paused);
}
