using System.Collections.Generic;
using System.Globalization;
using Tollbridge.Engine.Services;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Level;

/// <summary>
/// Sends the level reports to both analytics services. It lives across scene loads, so one instance
/// serves every level; it starts the social SDK and the second analytics service when it is created.
/// </summary>
public sealed class Analytics : Singleton<Analytics>
{
    private const string LevelEventName = "level";

    // The base hook is replaced on purpose: the instance is found by searching the scenes on first use.
    protected override void Awake()
    {
        World.Scenes.DontDestroyOnLoad(Owner);
        World.Services.Get<ISocialSdk>()?.Initialize();
        World.Services.Get<IProgressAnalyticsService>()?.Initialize();
    }

    public void LevelEvent(int levelID, LevelState state)
    {
        var stateName = StateName(state);
        var parameters = new Dictionary<string, object?>
        {
            ["levelID"] = levelID,
            ["state"] = stateName,
        };

        var analytics = World.Services.Get<IAnalyticsService>();
        if (analytics is { IsAvailable: true })
        {
            analytics.ReportEvent(LevelEventName, parameters);
            analytics.Flush();
        }

        World.Services.Get<IProgressAnalyticsService>()?.RecordEvent(
            LevelEventName + ":" + levelID.ToString(CultureInfo.InvariantCulture) + ":" + stateName);
    }

    private static string StateName(LevelState state) => state switch
    {
        LevelState.start => nameof(LevelState.start),
        LevelState.complete => nameof(LevelState.complete),
        LevelState.fail => nameof(LevelState.fail),
        _ => ((int)state).ToString(CultureInfo.InvariantCulture),
    };
}
