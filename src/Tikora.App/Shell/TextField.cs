using System.Globalization;
using System.Text;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Shell;

/// <summary>
/// One line of text the user types into: while it has the keyboard, typed characters go into it, Backspace takes
/// the last character back, Enter hands the text on; <see cref="Cancel"/> (the page's back key) lets it go unchanged.
/// Main thread.
/// </summary>
public sealed class TextField : Component
{
    // Shown after the text while typing: where the next character goes.
    private const string Caret = "|";

    /// <summary>Shows the text as typed, and the caret while typing.</summary>
    public TextLabel Label = null!;

    /// <summary>Most characters the text takes (as a reader counts them).</summary>
    public int MaxLength = 200;

    /// <summary>Characters shown at most: a longer text shows its end, where the typing is.</summary>
    public int ShownLength = 24;

    private readonly StringBuilder _text = new();
    private Action<string>? _done;

    /// <summary>The text as it stands.</summary>
    public string Text => _text.ToString();

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsEditing { get; private set; }

    /// <summary>Takes the keyboard with <paramref name="text"/> to change; Enter hands the text to <paramref name="done"/>.</summary>
    public void Begin(string text, Action<string> done)
    {
        _text.Clear().Append(text);
        _done = done;
        IsEditing = true;
        Input.TakesText = true;
        Show();
    }

    /// <summary>Lets the keyboard go, the text handed to no one.</summary>
    public void Cancel()
    {
        if (!IsEditing)
        {
            return;
        }
        IsEditing = false;
        Input.TakesText = false;
        _done = null;
        Show();
    }

    protected override void Update()
    {
        if (!IsEditing)
        {
            return;
        }
        bool changed = false;
        string typed = Input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            // Enter and Tab come as keys; other controls are no part of a name.
            if (!char.IsControl(typed[i]) && new StringInfo(_text.ToString() + typed[i]).LengthInTextElements <= MaxLength)
            {
                _text.Append(typed[i]);
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            string now = _text.ToString();
            int last = StringInfo.ParseCombiningCharacters(now)[^1];
            _text.Length = last;
            changed = true;
        }
        if (changed)
        {
            Show();
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Action<string>? done = _done;
            string text = Text;
            Cancel();
            done?.Invoke(text);
        }
    }

    protected override void OnDestroy()
    {
        if (IsEditing)
        {
            Input.TakesText = false;
        }
    }

    private void Show()
    {
        var info = new StringInfo(_text.ToString());
        int length = info.LengthInTextElements;
        string shown = length <= ShownLength ? info.String : "…" + info.SubstringByTextElements(length - ShownLength + 1);
        Label.Text = IsEditing ? shown + Caret : shown;
    }
}
