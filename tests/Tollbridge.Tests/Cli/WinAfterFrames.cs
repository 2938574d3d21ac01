using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;

namespace Tollbridge.Tests.Cli;

/// <summary>Plays a stub level: sets one goal, meets it after a few frames and, once won, moves on as a win screen's control would.</summary>
internal sealed class WinAfterFrames : Behaviour
{
    public EventChannels? Channels { get; init; }

    public int Frames { get; init; } = 30;

    private int _frame;
    private bool _moved;

    protected override void Start()
    {
        if (Channels is null)
        {
            return;
        }

        // As a goal controller does: every goal announced, those without a target hiding their rows.
        foreach (var (_, channel) in HudPrefab.LevelGoals)
        {
            channel(Channels).OnValueChanged(0, 0);
        }

        Channels.SpawnersCapturedGoal.OnValueChanged(0, 1);
        Channels.GoalsChanged.RaiseEvent();
    }

    protected override void Update()
    {
        if (++_frame == Frames)
        {
            Channels?.SpawnersCapturedGoal.OnValueChanged(1, 1);
            // The bars raise won on every update at the top; a run counts it once.
            Channels?.SpawnersCapturedGoal.OnValueChanged(1, 1);
        }

        if (_frame == Frames + 1 && !_moved)
        {
            _moved = true;
            GetComponent<SceneLoader>()?.LoadNextScene();
        }
    }
}
