using Furrow.Engine;
using Furrow.Engine.UI;
using Orvanta.FarmData;

/// <summary>Offers its own label to the HUD as the play-time clock whenever the HUD has none.</summary>
public class TimerText : Behaviour
{
    private void Update()
    {
        var hud = UIController.Instance;
        if (!hud.IsAlive() || hud.timerText.IsAlive()) return;
        hud.timerText = GetComponent<Text>();
    }
}
