// Stand-in until the real class lands.
using Furrow.Engine;

public class DrawTracks : Behaviour
{
    public bool working;

    public void StopWorking() => working = false;
}
