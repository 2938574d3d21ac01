/*
 * Runs an image's alpha to 1 and back on each PlayTween call. Init, reached from Awake or
 * PlayTween, whichever comes first, finds the image and makes it transparent; without an image
 * PlayTween does nothing. Disabling the component kills a running flash.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;

namespace Tollbridge.Game.UI;

#pragma warning disable CA1707 // the tween helpers keep the DT_ names levels know them by
/// <summary>Flashes the image on the same object: transparent, up to opaque, back to transparent.</summary>
public sealed class DT_ImageFade : Behaviour
{
    private float _duration;
    private Image? _image;
    private Tween _tween;
    private bool _isInit;

    /// <summary>Seconds of each half of the flash.</summary>
    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public bool IsPlaying => _tween.IsActive;

    public void PlayTween()
    {
        Init();
        if (_image is null || _image.IsDestroyed)
        {
            return;
        }

        if (_tween.IsActive)
        {
            // The new tween starts from the alpha it finds and Yoyo returns there, so a flash
            // interrupted at 0.6 would otherwise end at 0.6.
            _image.Alpha = 0f;
            _tween.Kill();
        }

        // Two loops, one up and one down: a _duration of 0.3 flashes for 0.6 seconds.
        _tween = _image.TweenAlpha(1f, _duration).SetLoops(2, LoopType.Yoyo);
    }

    protected override void Awake() => Init();

    protected override void OnDisable()
    {
        _tween.Kill();
        _tween = default;
    }

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        _image = GetComponent<Image>();
        if (_image is not null)
        {
            _image.Alpha = 0f;
        }
    }
}
