using System;
using Tollbridge.Autoplay;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Core;
using Tollbridge.Replay;

namespace Tollbridge.Cli;

/// <summary>
/// Who holds the stick in a run: the bot, a replay, or (in the window) the player, and the recorder that
/// writes down every frame of it, whoever steers.
/// </summary>
internal sealed class RunSteering : IDisposable
{
    private readonly SteeringSwitch? _switch;
    private readonly AutoplayBot? _bot;
    private readonly ReplayJoystickSource? _replay;
    private IJoystickSource? _window;

    private RunSteering(World world, EventChannels channels, RunOptions options, JoystickRecording? replay)
    {
        IJoystickSource? first = null;
        if (options.Autoplay)
        {
            _bot = new AutoplayBot(world, channels, options.Seed);
            first = _bot;
        }
        else if (replay is not null)
        {
            _replay = new ReplayJoystickSource(replay);
            first = _replay;
        }
        else if (options.RecordPath is not null)
        {
            // Recording a person: the window hands its stick over before the first frame; headless, the stick rests.
            first = new ManualJoystickSource();
        }

        // The bot's run goes on past a knock-out, and its replay presses on the very same frames.
        if (options.Autoplay || replay is { Autoplay: true })
        {
            Hand = new ScreenHand();
        }

        if (first is null)
        {
            return;
        }

        _switch = new SteeringSwitch(first);
        IJoystickSource source = _switch;
        if (options.RecordPath is not null)
        {
            Recording = new JoystickRecording
            {
                Version = GameCommandLine.VersionLine,
                Seed = options.Seed,
                Autoplay = options.Autoplay,
                AllLevels = options.AllLevels,
                MaxGameSeconds = options.MaxGameSeconds,
            };
            source = new RecordingJoystickSource(_switch, world, Recording);
        }

        world.Input.Source = source;
    }

    /// <summary>Presses the end screens' buttons for the bot; null where a person plays.</summary>
    public ScreenHand? Hand { get; }

    /// <summary>What is being recorded; null when nothing is.</summary>
    public JoystickRecording? Recording { get; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool ReplayFinished => _replay is { HasNext: false };

    /// <summary>Something other than the window's own stick steers the world.</summary>
    public bool Steers => _switch is not null;

    public static RunSteering Create(World world, EventChannels channels, RunOptions options, JoystickRecording? replay) => new(world, channels, options, replay);

    /// <summary>Who steers, for the window's corner; null once the player has the stick.</summary>
    public string? Caption => _switch is null || _switch.IsTakenOver ? null
        : _bot is not null ? _bot.Intent switch
        {
            BotIntent.Pay => "AUTOPLAY: paying  -  press B to take the stick",
            BotIntent.Collect => "AUTOPLAY: collecting money  -  press B to take the stick",
            BotIntent.Heal => "AUTOPLAY: healing  -  press B to take the stick",
            BotIntent.Fight => "AUTOPLAY: fighting  -  press B to take the stick",
            BotIntent.Retreat => "AUTOPLAY: retreating  -  press B to take the stick",
            BotIntent.Explore => "AUTOPLAY: looking around  -  press B to take the stick",
            _ => "AUTOPLAY  -  press B to take the stick",
        }
        : _replay is not null ? "REPLAY  -  press B to take the stick"
        : null;

    /// <summary>How long the next frame is: as recorded in a replay, else <paramref name="measured"/>.</summary>
    public float FrameDelta(float measured) => _replay is null ? measured : _replay.NextDelta(measured);

    /// <summary>The window's stick, before the first frame: where no bot or replay steers, the player does from the start.</summary>
    public void JoystickReady(IJoystickSource window)
    {
        _window = window;
        if (_bot is null && _replay is null)
        {
            _switch?.TakeOver(window);
        }
    }

    /// <summary>Called once after every frame: the hand presses on while the bot or its replay steers.</summary>
    public void AfterFrame(World world)
    {
        if (_switch is { IsTakenOver: false })
        {
            Hand?.AfterFrame(world);
        }
    }

    /// <summary>The win screen's NEXT LEVEL, pressed by the hand; false when no win screen shows one or the player steers.</summary>
    public bool PressNextLevel(World world) => _switch is { IsTakenOver: false } && Hand is not null && Hand.PressNextLevel(world);

    /// <summary>B in the window: the player takes the stick for the rest of the run.</summary>
    public void TakeControl()
    {
        if (_window is not null)
        {
            _switch?.TakeOver(_window);
        }
    }

    public void Dispose() => _bot?.Dispose();
}
