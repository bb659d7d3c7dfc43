using Furrow.Engine;
using Furrow.Facilities.Attribution;
using Furrow.Facilities.Config;

/// <summary>Connects the install-attribution service when it starts and every time the game comes back from pause.</summary>
public sealed class AttributionInit : Behaviour
{
    private void Start() => AttributionConnect();

    private void OnApplicationPause(bool pause)
    {
        if (!pause) AttributionConnect();
    }

    public void AttributionConnect()
    {
        var key = FacilityConfig.Load(Application.persistentDataPath).AttributionKey;
        AttributionService.GetInstance(key).Connect();
    }
}
