using System;
using Tollbridge.Engine;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>One stop of the queued tutorial: where the arrow points, and when the player is done there.</summary>
public sealed record TutorialTarget(Transform? Target, Func<bool> Condition);
