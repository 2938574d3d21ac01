using Tollbridge.Engine;
using Tollbridge.Engine.Services;

namespace Tollbridge.Game.Level;

/// <summary>
/// The boot scene: sets the frame rate, starts install attribution, reads the saved current level and
/// loads it. A level asked for on the command line goes before the saved one.
/// </summary>
public sealed class LoadingSceneManager : Behaviour
{
    public const int TargetFrameRate = 60;

    // A handler that never reports its value would hold the boot for ever; ours answers at once.
    private const int MaxLoadAttempts = 8;

    private LoadingSceneSaveLoadHandler? _saveHandler;
    private SceneLoader? _sceneLoader;
    private IInstallAttribution? _attribution;
    private int? _startLevel;

    public LoadingSceneSaveLoadHandler? SaveHandler
    {
        get => _saveHandler;
        init => _saveHandler = value;
    }

    public SceneLoader? SceneLoader
    {
        get => _sceneLoader;
        init => _sceneLoader = value;
    }

    public IInstallAttribution? Attribution
    {
        get => _attribution;
        init => _attribution = value;
    }

    /// <summary>A level to start at instead of the saved one (the command line's <c>--level</c>).</summary>
    public int? StartLevel
    {
        get => _startLevel;
        init => _startLevel = value;
    }

    /// <summary>The scene the boot asked for.</summary>
    public int SceneIndex { get; private set; }

    protected override void Awake()
    {
        World.Time.TargetFrameRate = TargetFrameRate;
        _attribution?.Start();

        var sceneIndex = SceneLoader.FirstLevelScene;
        if (_saveHandler.IsAlive())
        {
            _saveHandler!.Init();
            for (var i = 0; i < MaxLoadAttempts && !_saveHandler.ValueLoaded; i++)
            {
                _saveHandler.LoadProgress();
            }

            sceneIndex = _saveHandler.CurrentLevel;
        }

        if (_startLevel is { } level)
        {
            sceneIndex = level;
        }

        SceneIndex = sceneIndex;
        if (_sceneLoader.IsAlive())
        {
            _sceneLoader!.LoadGameScene(sceneIndex);
        }
    }
}
