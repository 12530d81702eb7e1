using HueCube.Engine;

namespace HueCube.Game.Create;

/// <summary>
/// A line of text the player types into while it is shown: printable characters are added, Backspace takes the last
/// one off, Enter hands the text on. The label is only set when the text or the caret changes.
/// </summary>
public sealed class TextEntry : GameComponent
{
    public Label label = null!;
    public int maxLength = CreatedWorks.MaxNameLength;
    public Action<string>? submitted;
    public string text { get; private set; } = "";
    bool caretShown;

    public void SetText(string value)
    {
        text = value.Length > maxLength ? value[..maxLength] : value;
        Show();
    }

    protected override void Update()
    {
        bool changed = false;
        var typed = input.typedText;
        if (typed.Length > 0)
        {
            foreach (var ch in typed)
                if (!char.IsControl(ch) && text.Length < maxLength) { text += ch; changed = true; }
        }
        if (input.GetKeyDown("BACKSPACE") && text.Length > 0) { text = text[..^1]; changed = true; }
        bool caret = (long)(clock.time * 2) % 2 == 0;
        if (changed || caret != caretShown) { caretShown = caret; Show(); }
        if (input.GetKeyDown("ENTER") || input.GetKeyDown("KP_ENTER")) submitted?.Invoke(text);
    }

    void Show() => label.text = caretShown ? text + "|" : text + " ";
}
