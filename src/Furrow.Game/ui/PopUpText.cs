using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>A label that follows the message channel: it takes every new message, not the one already there.</summary>
public sealed class PopUpText : Behaviour
{
    public Text? text;

    private void Start() => PopUpScriptable.TextChange += Execute;

    private void OnDestroy() => PopUpScriptable.TextChange -= Execute;

    private void Execute()
    {
        if (text.IsAlive()) text.text = PopUpScriptable.popUpText ?? "";
    }
}
