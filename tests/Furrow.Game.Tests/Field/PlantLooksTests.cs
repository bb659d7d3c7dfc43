/*
 * Checks the generated crop meshes and how PlantManager switches between them. Winding reduces a
 * triangle to a sign, which the mesh test compares with the sign measured on the engine's cube.
 * The second test adds the looks to a bare object and steps it through its stages.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

public sealed class PlantLooksTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Which way the engine's own cube winds its faces, seen against the outward direction (+1 or -1).</summary>
    private static float Winding(Mesh m, Vector3 centre, int tri)
    {
        var v = m.vertices;
        var t = m.triangles;
        Vector3 a = v[t[tri]], b = v[t[tri + 1]], c = v[t[tri + 2]];
        // The sign tells whether the vertex order gives a normal pointing away from the centre.
        // Around the origin, (0,0,1), (1,0,1), (0,1,1) gives the normal (0,0,1) and +1; swapping
        // two corners gives -1.
        var faceNormal = Vector3.Cross(b - a, c - a);
        return MathF.Sign(Vector3.Dot(faceNormal, (a + b + c) / 3f - centre));
    }

    [Theory]
    [InlineData(PlantManager.PlantType.wheat)]
    [InlineData(PlantManager.PlantType.corn)]
    [InlineData(PlantManager.PlantType.sunflower)]
    public void Every_look_faces_outward_like_the_engines_cube_and_stays_lean(PlantManager.PlantType crop)
    {
        var cube = Mesh.GetPrimitive(PrimitiveType.Cube);
        // Measuring the cube keeps the test independent of the engine's winding convention.
        float outward = Winding(cube, Vector3.Zero, 0);
        for (int look = 0; look < 4; look++)
        {
            var mesh = PlantLooks.MeshOf(crop, look);
            // 16 vertices allow two pieces of 8 corners.
            Assert.True(mesh.vertexCount <= 16, $"{crop} look {look}: {mesh.vertexCount} vertices");
            // Each piece is 8 corners and 12 triangles; test every triangle against its own piece's centre.
            for (int tri = 0; tri < mesh.triangles.Length; tri += 3)
            {
                // Pieces must not share vertices, because the first index alone selects the piece:
                // index 11 belongs to piece 1, vertices 8 to 15.
                int piece = mesh.triangles[tri] / 8;
                var centre = Enumerable.Range(piece * 8, 8).Aggregate(Vector3.Zero, (s, i) => s + mesh.vertices[i]) / 8f;
                Assert.Equal(outward, Winding(mesh, centre, tri));
            }
        }
    }

    [Fact]
    public void A_plant_shows_exactly_the_look_of_its_stage()
    {
        var plant = _host.Build(() =>
        {
            var go = new GameObject("plant");
            PlantLooks.AddLooks(go, PlantManager.PlantType.corn);
            return go.AddComponent<PlantManager>();
        });
        foreach (int stage in new[] { 0, 1, 2, 3 })
        {
            plant.ChangeStage(stage);
            for (int i = 0; i < 4; i++) Assert.Equal(i == stage, plant.transform.GetChild(i).gameObject.activeSelf);
        }
    }
}
