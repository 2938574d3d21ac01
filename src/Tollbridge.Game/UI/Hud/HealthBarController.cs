/*
 * Keeps an image's fill in step with a player record's health while the component is enabled.
 * Enabling takes the divisor from the record, subscribes and draws once; later changes come
 * through the same handler, and disabling unsubscribes.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Hud;

/// <summary>The player's health bar. It measures against the base health, not a raised maximum.</summary>
public sealed class HealthBarController : Behaviour
{
    private Image? _healthBar;
    private PlayerData? _playerData;
    private float _maxHealth;
    /// <summary>
    /// True while the handler is subscribed, so a repeated enable cannot add it twice.
    /// </summary>
    private bool _isAttached;

    public Image? HealthBar
    {
        get => _healthBar;
        init => _healthBar = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    protected override void OnEnable()
    {
        if (_playerData is null)
        {
            if (_healthBar is null)
            {
                Owner.SetActive(false);
            }
            else
            {
                // _maxHealth is still 0 without a record, so this draws an empty bar.
                OnHealthChanged(0f);
            }

            return;
        }

        _maxHealth = _playerData.BaseHealth;
        if (!_isAttached)
        {
            _playerData.HealthChanged += OnHealthChanged;
            _isAttached = true;
        }

        // The record may have been set up before the HUD existed; show where it stands now.
        OnHealthChanged(_playerData.CurrentHealth);
    }

    protected override void OnDisable()
    {
        if (_isAttached && _playerData is not null)
        {
            _playerData.HealthChanged -= OnHealthChanged;
        }

        _isAttached = false;
    }

    private void OnHealthChanged(float health)
    {
        if (_healthBar is null)
        {
            Owner.SetActive(false);
            return;
        }

        // With a base of 100, health 25 fills 0.25; a base of 0 gives 0 instead of dividing.
        _healthBar.FillAmount = _maxHealth != 0f ? health / _maxHealth : 0f;
    }
}
