namespace Tikora.Platform.Drawing;

/// <summary>
/// A scene's parsed label texts: a label that goes back and forth between a few texts (a bar count, a tempo) parses
/// each once, so a steady frame allocates nothing. Owned by one scene, so scenes side by side never evict each
/// other's texts. Main thread.
/// </summary>
public sealed class ParsedTexts
{
    // Far more than the app's pages show; reached only by texts that never come back, which are dropped together.
    private const int MaxParsed = 4096;
    private readonly Dictionary<(string Text, float FontSize), RichTextRun[]> _parsed = [];

    /// <summary>The runs of <paramref name="text"/> at <paramref name="fontSize"/>, parsed the first time only.</summary>
    public RichTextRun[] Get(string text, float fontSize)
    {
        if (!_parsed.TryGetValue((text, fontSize), out RichTextRun[]? runs))
        {
            if (_parsed.Count >= MaxParsed)
            {
                _parsed.Clear();
            }
            runs = RichText.Parse(text, fontSize);
            _parsed[(text, fontSize)] = runs;
        }
        return runs;
    }
}
