namespace Tollbridge.Content.Levels;

/// <summary>The purchase controller a pay zone carries.</summary>
public enum PayZoneKind
{
    /// <summary><c>DefaultPurchaseController</c>: pay in parts; opens a gate, barricade, bridge or island.</summary>
    Default,

    /// <summary><c>StorePurchaseController</c>: buys a store.</summary>
    Store,

    /// <summary><c>HospitalPurchaseController</c>: buys a hospital, which switches on its heal zone.</summary>
    Hospital,

    /// <summary><c>HealthPurchaseController</c>: the heal zone of a hospital; every payment heals.</summary>
    Heal,

    /// <summary><c>LinkedPurchaseController</c>: one payment moves every node zone along with it.</summary>
    Linked,

    /// <summary><c>PurchaseWithCompanionsController</c>: completes only with a large enough squad.</summary>
    WithCompanions,

    /// <summary><c>CompanionSpawnerPurchaseController</c>: a hire point that starts a companion spawner.</summary>
    CompanionHire,

    /// <summary><c>WeaponPurchaseController</c>: arms one companion per full payment.</summary>
    Weapon,

    /// <summary><c>FreeWeaponPurchaseController</c>: free weapons handed out as a capture reward.</summary>
    FreeWeapon,
}
