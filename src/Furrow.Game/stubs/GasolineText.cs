// Stand-in until the real class lands.
using Furrow.Engine;
using Furrow.Engine.UI;

public sealed class GasolineText : Behaviour
{
    public Text? gasolineText;
    public Slider? fuelAmountSlider;
}
