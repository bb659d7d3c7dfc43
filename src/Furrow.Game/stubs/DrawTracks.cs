// Stand-in until the real class lands.
using Furrow.Engine;

public class DrawTracks : Behaviour
{
    public GameObject? vehicle;
    public int id;
    public bool readyToWork;
    public bool working;
    public bool remorca;

    /// <summary>
    /// A toggle: a second call while working switches work off, whereas StopWorking can be repeated
    /// without harm.
    /// </summary>
    public void BeginWorking() => working = !working;

    public void StopWorking() => working = false;
}
