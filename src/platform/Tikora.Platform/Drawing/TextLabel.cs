namespace Tikora.Platform.Drawing;

/// <summary>A text on screen with rich-text size tags and line breaks; parsed once per change. Main thread.</summary>
public sealed class TextLabel : Drawable
{
    internal override bool NeedsFrameCalls => false;

    // A label that goes back and forth between a few texts (a bar count, a tempo) parses each of them once, so a
    // steady frame allocates nothing. Shared by every scene of the process, so it is taken under a lock.
    private const int MaxParsed = 4096;
    private static readonly Dictionary<(string Text, float FontSize), RichTextRun[]> s_parsed = [];
    private static readonly object s_parsedGate = new();

    private string _text = "";
    private float _fontSize = 36f;
    private RichTextRun[] _runs = [];

    /// <summary>The text, tags included.</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (value == _text)
            {
                return;
            }
            _text = value ?? "";
            Reparse();
        }
    }

    /// <summary>Font size in pixels (100 per world unit) at 100 %.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            Reparse();
        }
    }

    /// <summary>Horizontal alignment of the lines about the position.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Bold face, where the host has one.</summary>
    public bool Bold { get; set; }

    /// <summary>Distance between baselines as a multiple of each line's size.</summary>
    public float LineSpacing { get; set; } = 1.05f;

    /// <summary>Counts changes of the text, so a host can rebuild its layout only then.</summary>
    public int Version { get; private set; }

    /// <summary>The parsed runs of the current text.</summary>
    public ReadOnlySpan<RichTextRun> Runs => _runs;

    /// <summary>The text without tags.</summary>
    public string PlainText => RichText.Plain(_text);

    /// <inheritdoc/>
    protected internal override void OnCloned(CloneMap map) => Reparse();

    private void Reparse()
    {
        lock (s_parsedGate)
        {
            if (!s_parsed.TryGetValue((_text, _fontSize), out RichTextRun[]? runs))
            {
                if (s_parsed.Count >= MaxParsed)
                {
                    s_parsed.Clear();
                }
                runs = RichText.Parse(_text, _fontSize);
                s_parsed[(_text, _fontSize)] = runs;
            }
            _runs = runs;
        }
        Version++;
    }
}
