namespace Tollbridge.Engine.Rendering;

/// <summary>
/// A billboard: after every frame its object takes the camera's rotation, so a label, a health bar or an
/// icon floating in the world is read face on, whichever way the thing it hangs over is turned.
/// </summary>
public sealed class FaceCamera : Behaviour
{
    private Camera? _found;

    /// <summary>The camera to face; when unset, the world's main camera.</summary>
    public Camera? Camera { get; set; }

    protected internal override void LateUpdate()
    {
        var camera = Camera.IsAlive() ? Camera : MainCamera();
        if (camera is not null)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }

    /// <summary>The main camera, looked up again only when the one found before is gone or no longer main.</summary>
    private Camera? MainCamera()
    {
        if (!_found.IsAlive() || !_found!.IsMain || !_found.Enabled || !_found.Owner.ActiveInHierarchy)
        {
            _found = Camera.FindMain(World);
        }

        return _found;
    }
}
