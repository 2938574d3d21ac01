using System;

namespace Tollbridge.Content.Levels;

/// <summary>
/// The words a level file may give for one field and the value each stands for, in the order the messages
/// list them. Kept as two plain arrays rather than pairs from the base library: a table of pairs over our own
/// value types is code the precompiled assemblies cannot hold, so every kind would wait on the JIT compiler
/// at the first level read.
/// </summary>
internal sealed class LevelWords<T>
    where T : struct
{
    private readonly string[] _words;
    private readonly T[] _values;

    public LevelWords(string[] words, T[] values)
    {
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(values);
        if (words.Length != values.Length || words.Length == 0)
        {
            throw new ArgumentException("one value for each word, and at least one word", nameof(values));
        }

        _words = words;
        _values = values;
        Listed = string.Join(", ", words);
    }

    /// <summary>The words as a message lists them: "circle, box".</summary>
    public string Listed { get; }

    public int Count => _words.Length;

    public string WordAt(int index) => _words[index];

    public T ValueAt(int index) => _values[index];

    public bool TryGet(string? word, out T value)
    {
        for (var i = 0; i < _words.Length; i++)
        {
            if (string.Equals(_words[i], word, StringComparison.Ordinal))
            {
                value = _values[i];
                return true;
            }
        }

        value = default;
        return false;
    }
}
