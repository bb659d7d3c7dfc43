// Stand-in until the real class lands.
using Furrow.Engine;

public class StatsControlelr : Behaviour
{
    public GameObject? attachmentPointObject;
    public Camera[] cameraMirrors = Array.Empty<Camera>();
}
