using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>What both arrows do as the tutorial ends: the arrow's object goes and the highlight stops.</summary>
internal static class TutorialFinishing
{
    public static void Finish(TutorialArrowController arrow, TweenAnimation? spawnerTween)
    {
        arrow.Owner.SetActive(false);
        if (spawnerTween.IsAlive())
        {
            spawnerTween!.Kill();
        }
    }
}
