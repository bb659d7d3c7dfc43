using System.Numerics;
using Furrow.Engine;

namespace Orvanta.VehiclesData;

/// <summary>A vehicle's home spot: where it is placed when spawned or rescued.</summary>
public class Spawn : Behaviour
{
    public int idInVehiclesData;
    public Sprite? image;
    public Vector3 spawnPosition;

    /// <summary>x, y, z are Euler angles in degrees; w is ignored.</summary>
    public Vector4 rotation;

    public void SpawnVehicle()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.velocity = Vector3.Zero;
        transform.position = spawnPosition;
        transform.rotation = Mathf.Euler(rotation.X, rotation.Y, rotation.Z);
    }
}
