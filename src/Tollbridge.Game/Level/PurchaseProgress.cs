using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Level;

/// <summary>
/// How a save handler keeps its purchases: each one by its index, with the full price it had before
/// anything saved was applied, so the save stores only what was paid towards it.
/// </summary>
internal static class PurchaseProgress
{
    /// <summary>Records every live purchase's authored full price and its index.</summary>
    public static void RecordFullPrices(AbstractPurchaseController?[] controllers, Dictionary<int, int> fullPriceById, Dictionary<AbstractPurchaseController, int> idByController)
    {
        for (var i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            if (controller.IsAlive())
            {
                fullPriceById[i] = controller!.Price;
                idByController[controller] = i;
            }
        }
    }

    /// <summary>Marks each saved purchase paid, or lowers its price by what was paid towards it.</summary>
    public static void Restore(SaveData data, int levelId, AbstractPurchaseController?[] controllers, Dictionary<int, int> fullPriceById)
    {
        for (var i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            if (!controller.IsAlive() || !fullPriceById.TryGetValue(i, out var fullPrice))
            {
                continue;
            }

            var saved = data.LoadPurchasableData(levelId, SaveData.PurchasePointsKey, i);
            if (saved.PurchasePaid)
            {
                controller!.SetPurchasePaid(true);
            }
            else
            {
                // A hand-edited file may claim more than the price; the purchase then waits at 0.
                controller!.SetPrice(Math.Clamp(fullPrice - Math.Max(saved.PricePaid, 0), 0, Math.Max(fullPrice, 0)));
            }
        }
    }

    /// <summary>Writes what was paid towards purchase <paramref name="id"/> and whether it is complete.</summary>
    public static void Write(SaveData data, int levelId, AbstractPurchaseController?[] controllers, Dictionary<int, int> fullPriceById, int id)
    {
        var controller = id < controllers.Length ? controllers[id] : null;
        if (controller.IsAlive() && fullPriceById.TryGetValue(id, out var fullPrice))
        {
            data.SavePurchasableData(levelId, SaveData.PurchasePointsKey, id, new PurchaseData(fullPrice - controller!.Price, controller.PurchasePaid));
        }
    }

    /// <summary>Puts every purchase not yet complete back at its full price.</summary>
    public static void ResetUnpaid(AbstractPurchaseController?[] controllers, Dictionary<int, int> fullPriceById)
    {
        for (var i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            if (controller.IsAlive() && !controller!.PurchasePaid && fullPriceById.TryGetValue(i, out var fullPrice))
            {
                controller.ResetFullPrice(fullPrice);
            }
        }
    }
}
