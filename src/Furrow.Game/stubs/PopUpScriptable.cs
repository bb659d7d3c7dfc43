// Stand-in until the real class lands.
using Furrow.Engine;
using Furrow.Engine.UI;

public static class PopUpScriptable
{
    public delegate void EventOnCliclOk();

    public static string? popUpText;
    public static Button? okButton;
    public static GameObject? popUpBox;
    public static event EventOnCliclOk? onCliclEvent;

    static PopUpScriptable()
    {
        // These statics outlive a world, so a reset drops the widgets and listeners of the old
        // one. The static constructor runs before the first use of a member, so the hook precedes
        // any stored value.
        World.WorldReset += _ =>
        {
            popUpText = null;
            okButton = null;
            popUpBox = null;
            onCliclEvent = null;
        };
    }

    public static string? PopUpText
    {
        get => popUpText;
        set => popUpText = value;
    }
}
