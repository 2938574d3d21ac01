namespace Tollbridge.Engine.Services;

/// <summary>What the front end draws while a local ad shows: a full-window panel with a caption and a close button.</summary>
public interface IAdOverlay
{
    bool IsVisible { get; }

    /// <summary>"Advertisement".</summary>
    string Caption { get; }

    /// <summary>Real-time seconds until the ad closes by itself.</summary>
    float SecondsLeft { get; }

    /// <summary>0..1 of the showing time gone, for a progress strip.</summary>
    float Progress { get; }

    bool CanClose { get; }

    /// <summary>The player pressed the close button.</summary>
    void Close();
}
