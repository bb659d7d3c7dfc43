// Stand-in until the real class lands.
using Furrow.Engine;

public partial class UIController : Behaviour
{
    public static UIController? instance;

    public void NoMoney() { }
}
