/*
 * Turns game events into short effects over the player. Awake builds the text pool and subscribes
 * to the hired and died channels and to the weapon purchase event; OnDestroy removes all three.
 * Hires and deaths go through FloatText, which takes a pooled text and starts it, and that text
 * later switches itself off. A weapon purchase instead reuses the single icon and restarts its two
 * tweens.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// Feedback over the player's head: "+1" and "-1" float up as the squad grows and shrinks, and the icon
/// of a weapon just bought flashes and rises.
/// </summary>
public sealed class PlayerWorldUIController : Behaviour
{
    public const string HiredText = "+1";
    public const string DiedText = "-1";
    public const int TextPoolSize = 5;

    private Image? _image;
    private DT_ImageFade? _imageFade;
    private DT_ImageSlide? _imageSlide;
    private VoidEventMediatorSO? _companionHiredEventMediator;
    private VoidEventMediatorSO? _companionDiedEventMediator;
    private TextWithSlide? _textWithSlideOriginal;
    /// <summary>
    /// Stays null when there is no template; FloatText then does nothing.
    /// </summary>
    private ObjectPool<TextWithSlide>? _textPool;
    private bool _isInit;
    private Action? _onHired;
    private Action<AbstractWeapon>? _onWeapon;
    private Action? _onDied;

    public Image? Image
    {
        get => _image;
        init => _image = value;
    }

    public DT_ImageFade? ImageFade
    {
        get => _imageFade;
        init => _imageFade = value;
    }

    public DT_ImageSlide? ImageSlide
    {
        get => _imageSlide;
        init => _imageSlide = value;
    }

    public VoidEventMediatorSO? CompanionHiredEventMediator
    {
        get => _companionHiredEventMediator;
        init => _companionHiredEventMediator = value;
    }

    public VoidEventMediatorSO? CompanionDiedEventMediator
    {
        get => _companionDiedEventMediator;
        init => _companionDiedEventMediator = value;
    }

    /// <summary>The template of the floating texts (a recipe-built object outside the scene).</summary>
    public TextWithSlide? TextWithSlideOriginal
    {
        get => _textWithSlideOriginal;
        init => _textWithSlideOriginal = value;
    }

    public ObjectPool<TextWithSlide>? TextPool => _textPool;

    /// <summary>
    /// The weapon handler: shows what was bought. Listens to the class-wide weapon-purchased event of
    /// the weapon pay zones.
    /// </summary>
    public void OnWeaponPurchased(AbstractWeapon weapon)
    {
        if (_image is not null && weapon is not null)
        {
            // A weapon with no sprite sets an empty name, so the icon of the previous purchase
            // isn't shown again.
            _image.Sprite = weapon.WeaponSprite ?? string.Empty;
        }

        _imageFade?.PlayTween();
        // Null means nothing is called back at the end of the slide, unlike TextWithSlide, which
        // passes its own switch-off here.
        _imageSlide?.PlayTween(null);
    }

    public void FloatText(string text)
    {
        // Builds the pool if Awake has not run yet, so a text can be requested at any time.
        Init();
        if (_textPool is null)
        {
            return;
        }

        var floating = _textPool.GetFromPool();
        // Activation has to come before SlideText: TextWithSlide clears its label in OnEnable, so
        // a text written first would be wiped.
        floating.Owner.SetActive(true);
        floating.SlideText(text);
    }

    protected override void Awake()
    {
        Init();
        _onHired ??= OnCompanionHired;
        _onDied ??= OnCompanionDied;
        _companionHiredEventMediator?.EventRaised.AddListener(_onHired);
        _companionDiedEventMediator?.EventRaised.AddListener(_onDied);
        // The event is static and outlives this object. Its handler must come off in OnDestroy, or
        // the event would keep this instance reachable and go on calling it.
        WeaponPurchaseController.WeaponPurchased += _onWeapon ??= OnWeaponPurchased;
    }

    protected override void OnDestroy()
    {
        // A handler field is still null if Awake never ran, and then there is nothing to remove.
        if (_onWeapon is not null)
        {
            WeaponPurchaseController.WeaponPurchased -= _onWeapon;
        }

        if (_onHired is not null)
        {
            _companionHiredEventMediator?.EventRaised.RemoveListener(_onHired);
        }

        if (_onDied is not null)
        {
            _companionDiedEventMediator?.EventRaised.RemoveListener(_onDied);
        }
    }

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        // Set before the template is checked, so Init does its work once, and a missing template
        // is not looked for again.
        _isInit = true;
        if (_textWithSlideOriginal is not null)
        {
            _textPool = new ObjectPool<TextWithSlide>(_textWithSlideOriginal, Transform, TextPoolSize);
        }
    }

    private void OnCompanionHired() => FloatText(HiredText);

    private void OnCompanionDied() => FloatText(DiedText);
}
