using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>
/// The message channel: a gameplay component writes <see cref="PopUpText"/>, every <c>PopUpText</c> label
/// shows it. The message box (<see cref="popUpBox"/>, <see cref="okButton"/>) raises <see cref="onCliclEvent"/>
/// when the player presses OK.
/// </summary>
public static class PopUpScriptable
{
    public delegate void EventOnCliclOk();

    public static string? popUpText;
    public static Button? okButton;
    public static GameObject? popUpBox;

    /// <summary>Raised after <see cref="popUpText"/> changed.</summary>
    public static Action? TextChange;

    /// <summary>The OK press of the message box. Subscribing is an atomic swap of the listener list.</summary>
    public static event EventOnCliclOk? onCliclEvent;

    static PopUpScriptable()
    {
        World.WorldReset += _ =>
        {
            popUpText = null;
            okButton = null;
            popUpBox = null;
            TextChange = null;
            onCliclEvent = null;
        };
    }

    public static string? PopUpText
    {
        get => popUpText;
        set
        {
            if (string.Equals(value, popUpText, StringComparison.Ordinal)) return;
            popUpText = value;
            TextChange?.Invoke();
        }
    }

    /// <summary>Writing it stands for an OK press: the value is not kept, <see cref="onCliclEvent"/> is raised.</summary>
    public static Button? ButtonClick
    {
        get => okButton;
        set => onCliclEvent?.Invoke();
    }
}
