/*
 * Finds and removes listeners for both event types, building a new array so that one being walked
 * stays intact.
 */
using System;

namespace Tollbridge.Engine.Events;

internal static class PersistentEventHelpers
{
    public static int LastIndexOf<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        if (listener is null)
        {
            return -1;
        }

        // Searching from the end makes the newest of duplicate listeners go first.
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Target, listener.Target) && list[i].Method == listener.Method)
            {
                return i;
            }
        }

        return -1;
    }

    public static TDelegate[] Without<TDelegate>(TDelegate[] list, int index)
    {
        var next = new TDelegate[list.Length - 1];
        // Dropping index 1 of 3 copies one item before it and 3 - 1 - 1 = 1 after.
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        return next;
    }
}
