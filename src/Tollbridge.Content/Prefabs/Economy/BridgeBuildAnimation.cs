using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>Each time the deck appears its planks rise out of the water one after another, from the near end to the far one.</summary>
public sealed class BridgeBuildAnimation : Behaviour
{
    public const float Depth = 1.4f;
    public const float PlankRiseTime = 0.35f;
    public const float PlankDelay = 0.05f;

    private readonly List<Transform> _planks = new();
    private readonly List<float> _restY = new();

    /// <summary>The planks in building order.</summary>
    public IReadOnlyList<Transform>? Planks { get; init; }

    protected override void Awake()
    {
        if (Planks is null)
        {
            return;
        }

        for (var i = 0; i < Planks.Count; i++)
        {
            _planks.Add(Planks[i]);
            _restY.Add(Planks[i].LocalPosition.Y);
        }
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < _planks.Count; i++)
        {
            var plank = _planks[i];
            plank.KillTweens();
            var p = plank.LocalPosition;
            plank.LocalPosition = new System.Numerics.Vector3(p.X, _restY[i] - Depth, p.Z);
            plank.TweenLocalMoveY(_restY[i], PlankRiseTime).SetEase(Ease.OutBack).SetDelay(i * PlankDelay);
        }
    }
}
