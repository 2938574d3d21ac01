using System.Collections.Generic;
using System.Globalization;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// Prices as plain decimal text, made once per value and kept: a draining zone shows a new price every
/// frame, and a label must not build a string each time. Small prices are made together on first use;
/// larger ones a thousand at a time as they come up.
/// </summary>
public static class PriceText
{
    /// <summary>What a store's labels read in place of a price of nothing: a lone "0" looks like a fault.</summary>
    public const string Free = "FREE";

    /// <summary>Prices below this are made in one go, the first time any price is asked for.</summary>
    public const int CommonRange = 10_000;

    private const int BlockSize = 1_000;

    private static readonly Dictionary<int, string[]> Blocks = new();
    private static string[]? _common;

    public static string Of(int value)
    {
        if (value < 0)
        {
            // Never a price a zone shows; not worth keeping.
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (value < CommonRange)
        {
            _common ??= Make(0, CommonRange);
            return _common[value];
        }

        var key = value / BlockSize;
        if (!Blocks.TryGetValue(key, out var block))
        {
            block = Make(key * BlockSize, BlockSize);
            Blocks[key] = block;
        }

        return block[value - (key * BlockSize)];
    }

    /// <summary>As <see cref="Of"/>, but <see cref="Free"/> for 0 or less.</summary>
    public static string OrFree(int value) => value <= 0 ? Free : Of(value);

    private static string[] Make(int first, int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
