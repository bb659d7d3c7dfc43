using System.Numerics;

namespace Furrow.Engine;

/// <summary>What a query hit: where, which way the surface faces, how far along, and on which collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    /// <summary>On a ground <see cref="MeshCollider"/>, the texture coordinate under the hit; zero on boxes.</summary>
    public Vector2 textureCoord;

    public readonly Transform? transform => collider?.transform;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
