namespace Tikora.Platform.Drawing;

/// <summary>A text on screen with rich-text size tags and line breaks; parsed once per change. Main thread.</summary>
public sealed class TextLabel : Drawable
{
    internal override bool NeedsFrameCalls => false;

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
        // A label made on its own has no scene to share the parse with yet.
        _runs = IsAttached ? Scene.ParsedTexts.Get(_text, _fontSize) : RichText.Parse(_text, _fontSize);
        Version++;
    }
}
