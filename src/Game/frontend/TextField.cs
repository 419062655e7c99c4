namespace TableFlick.Game.Frontend;

/// <summary>
/// A one-line box the player types into while it has the focus: characters of its own kind are added, Backspace takes
/// the last away. Its label shows the text, with a caret while focused.
/// </summary>
public sealed class TextField : Component
{
    private const char Caret = '_';

    public TextLabel? label;

    /// <summary>The characters the field takes (others are ignored); typed letters are upper-cased when <see cref="upperCase"/>.</summary>
    public string allowed = "";

    public bool upperCase;

    public int maxLength = 40;

    public bool focused;

    private string _shown = "";

    public string Text { get; set; } = "";

    protected override void OnUpdate()
    {
        if (focused)
        {
            Type(Runtime.Input.TypedText, Runtime.Input.KeyPressed(Key.Backspace));
        }

        Show();
    }

    /// <summary>Takes the characters typed in one frame, then a Backspace if it was pressed.</summary>
    internal void Type(ReadOnlySpan<char> typed, bool backspace)
    {
        foreach (var raw in typed)
        {
            var c = upperCase ? char.ToUpperInvariant(raw) : raw;
            if (Text.Length < maxLength && allowed.Contains(c, StringComparison.Ordinal))
            {
                Text += c;
            }
        }

        if (backspace && Text.Length > 0)
        {
            Text = Text[..^1];
        }
    }

    // Only a change builds a new string: a steady frame allocates nothing.
    private void Show()
    {
        if (label is null)
        {
            return;
        }

        var wanted = focused ? Text.Length + 1 : Text.Length;
        if (_shown.Length == wanted && _shown.StartsWith(Text, StringComparison.Ordinal) && (!focused || _shown[^1] == Caret))
        {
            return;
        }

        _shown = focused ? Text + Caret : Text;
        label.Text = _shown;
    }
}
