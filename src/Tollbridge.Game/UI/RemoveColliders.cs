using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Game.UI;

/// <summary>Editing utility: strips every collider from a decorative copy of a prefab (labels, previews).</summary>
public sealed class RemoveColliders : Behaviour
{
    public void RemoveComponents()
    {
        var colliders = new List<Collider>();
        Owner.GetComponentsInChildren(colliders, includeInactive: true);
        for (var i = 0; i < colliders.Count; i++)
        {
            World.DestroyImmediate(colliders[i]);
        }
    }
}
