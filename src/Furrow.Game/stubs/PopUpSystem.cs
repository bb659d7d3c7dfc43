// Stand-in until the real class lands.
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Orvanta.PopUpSystem;

public sealed class PopUpSystem : Behaviour
{
    public Button? closeUiButton;

    /// <summary>
    /// Always null, so a chain such as Instance?.SetMessage(text)?.Show() stops at its first step
    /// and shows nothing.
    /// </summary>
    public static PopUpSystem? Instance => null;

    public PopUpSystem? SetMessage(string message) => this;
    public void Show() { }
    public void Hide() { }
}
