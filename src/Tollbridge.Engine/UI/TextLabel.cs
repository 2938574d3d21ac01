namespace Tollbridge.Engine.UI;

/// <summary>A line (or a few) of text laid out in its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = string.Empty;

    /// <summary>Never null: setting null shows nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, System.StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }
        }
    }

    /// <summary>Height of a line in layout units (pixels at the reference resolution).</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Shrinks the text to fit its rectangle's width instead of running past it.</summary>
    public bool AutoSize { get; set; }

    /// <summary>Grows whenever the text changes, so a front end can keep its measurements until then.</summary>
    public int Version { get; private set; }
}
