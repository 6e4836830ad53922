namespace Runtime.UIDocuments;

/// <summary>A text label (ignores the pointer unless its picking mode says otherwise).</summary>
public class Label : TextElement
{
    public Label()
    {
    }

    public Label(string text) => Text = text;
}
