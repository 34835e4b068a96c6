using System.Globalization;

namespace Tikora.Platform.Drawing;

/// <summary>Parses the rich text of labels: <c>&lt;size=N%&gt;</c>, <c>&lt;size=N&gt;</c> (pixels), <c>&lt;/size&gt;</c> and line breaks.</summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into runs; <paramref name="fontSize"/> turns pixel sizes into scales.</summary>
    public static RichTextRun[] Parse(string text, float fontSize)
    {
        var runs = new List<RichTextRun>();
        var sizes = new Stack<float>();
        float scale = 1f;
        int line = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddRun(runs, text, runStart, i, line, scale);
                line++;
                i++;
                runStart = i;
                continue;
            }
            if (c == '<' && TryReadTag(text, i, fontSize, out int end, out float? newScale, out bool closes))
            {
                // Only text before the tag makes a run; an empty one would give the line the old size.
                if (i > runStart)
                {
                    AddRun(runs, text, runStart, i, line, scale);
                }
                if (closes)
                {
                    scale = sizes.Count > 0 ? sizes.Pop() : 1f;
                }
                else
                {
                    sizes.Push(scale);
                    scale = newScale!.Value;
                }
                i = end;
                runStart = i;
                continue;
            }
            i++;
        }
        AddRun(runs, text, runStart, text.Length, line, scale);
        if (runs.Count == 0 || runs[^1].Line < line)
        {
            // Keep a trailing empty line so the label's height counts it.
            runs.Add(new RichTextRun(line, "", scale));
        }
        return [.. runs];
    }

    /// <summary>The text without tags, lines joined by '\n'.</summary>
    public static string Plain(string text)
    {
        RichTextRun[] runs = Parse(text, 1f);
        var sb = new System.Text.StringBuilder();
        int line = 0;
        foreach (RichTextRun run in runs)
        {
            while (line < run.Line)
            {
                sb.Append('\n');
                line++;
            }
            sb.Append(run.Text);
        }
        return sb.ToString();
    }

    private static void AddRun(List<RichTextRun> runs, string text, int start, int end, int line, float scale)
    {
        if (end > start)
        {
            runs.Add(new RichTextRun(line, text[start..end], scale));
        }
        else if (runs.Count == 0 || runs[^1].Line < line)
        {
            runs.Add(new RichTextRun(line, "", scale));
        }
    }

    private static bool TryReadTag(string text, int at, float fontSize, out int end, out float? scale, out bool closes)
    {
        end = 0;
        scale = null;
        closes = false;
        int close = text.IndexOf('>', at);
        if (close < 0)
        {
            return false;
        }
        ReadOnlySpan<char> tag = text.AsSpan(at + 1, close - at - 1).Trim();
        end = close + 1;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            closes = true;
            return true;
        }
        if (!tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        ReadOnlySpan<char> value = tag[5..].Trim().Trim('"');
        bool percent = value.EndsWith('%');
        if (percent)
        {
            value = value[..^1];
        }
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || number < 0f)
        {
            return false;
        }
        scale = percent ? number / 100f : fontSize > 0f ? number / fontSize : 1f;
        return true;
    }
}
