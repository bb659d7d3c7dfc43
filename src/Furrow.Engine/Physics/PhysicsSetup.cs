using System.Numerics;

namespace Furrow.Engine;

/// <summary>The colliders primitives come with.</summary>
internal static class PhysicsSetup
{
    /// <summary>
    /// The collider a primitive comes with. Boxes stand in for the round shapes (the game tests only boxes and
    /// ground planes); the plane gets a ground mesh collider matching its 10 × 10 mesh and its uv layout.
    /// </summary>
    internal static void AddPrimitiveCollider(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Plane:
                go.AddComponent<MeshCollider>().size = new Vector2(10f, 10f);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
    }
}
