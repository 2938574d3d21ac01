using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>Hands the world canvas on its object the main camera, to face and to be clicked through.</summary>
public sealed class WorldSpaceCameraFinder : Behaviour
{
    private Camera? _mainCam;
    private Canvas? _canvas;

    public Camera? MainCam => _mainCam;

    protected override void Awake()
    {
        _mainCam = Camera.FindMain(World);
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null)
        {
            _canvas.WorldCamera = _mainCam;
        }
    }
}
