namespace Orvanta.PopUpSystem;

/// <summary>The content staged for the next pop-up: a title and a message.</summary>
public sealed class Dialog
{
    public string Title = "INFO";
    public string Text = "INFO PANEL";
}
