using Furrow.Engine;

namespace Orvanta.MapController;

/// <summary>On the map scene: asks for the gameplay interstitial when the map starts.</summary>
public class Map : Behaviour
{
    private void Start()
    {
        Singleton<AdServiceManager>.Instance.ShowInterstitial("INT_GAMEPLAY", false);
        Debug.Log("Interstitial");
    }
}
