using Furrow.Engine;

/// <summary>A simple coupling: on touching another <see cref="ConnectFixedJoint"/>, the fixed joint takes its body.</summary>
public sealed class ConnectFixedJoint : Behaviour
{
    public FixedJoint? fixedJoint;
    public bool attached;

    /// <summary>True on the vehicle's side, which never connects.</summary>
    public bool isVehicle;

    private void OnTriggerEnter(Collider other)
    {
        if (attached || isVehicle || !fixedJoint.IsAlive()) return;
        if (other.GetComponent<ConnectFixedJoint>() is null) return;
        fixedJoint.connectedBody = other.GetComponentInParent<Rigidbody>();
    }
}
