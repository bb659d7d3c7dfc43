using Furrow.Engine;
using Furrow.Facilities.Navigation;

/// <summary>Points the road navigator at a scene object and stops it on arrival.</summary>
public class SetNavigation : Behaviour
{
    public static SetNavigation? instance;
    private RoadNavigator? navigator;

    static SetNavigation()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Start()
    {
        if (!instance.IsAlive()) instance = this;
        navigator = RoadNavigator.Find();
    }

    /// <summary>Replaces any route under way with one to the target's position.</summary>
    public void SetDestination(GameObject? target)
    {
        if (!navigator.IsAlive()) navigator = RoadNavigator.Find();
        if (!navigator.IsAlive() || !target.IsAlive()) return;
        navigator.Stop();
        navigator.SetTarget(target.transform.position);
        Debug.Log("Destination Set");
    }

    public void DestinationArrived()
    {
        if (navigator.IsAlive()) navigator.Stop();
    }
}
