// Stand-in until the real class lands.
public sealed class AdServiceManager : Singleton<AdServiceManager>
{
    public void ShowInterstitial(string placement, bool canShow) { }
}
