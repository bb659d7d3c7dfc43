// Stand-in until the real class lands.
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Orvanta.PopUpSystem;

public class PopUpSystem : Behaviour
{
    public static PopUpSystem? Instance;
    public Button? closeUiButton;

    public void SetMessage(string message) { }
    public void Show() { }
    public void Hide() { }
}
