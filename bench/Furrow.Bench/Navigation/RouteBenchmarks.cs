/*
 * Times one route query on a lattice of roads built once in setup. Lines along z are added first,
 * then lines along x through the same crossing coordinates.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Facilities.Navigation;

namespace Furrow.Bench.Navigation;

/// <summary>A route across a 500-node road grid (a 25 × 20 lattice of crossings, 40 m apart).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RouteBenchmarks
{
    private RoadGraph _graph = null!;

    [GlobalSetup]
    public void Setup()
    {
        _graph = new RoadGraph();
        for (int x = 0; x < 25; x++)
            _graph.AddPolyline(Enumerable.Range(0, 20).Select(z => new Vector3(x * 40, 0, z * 40)).ToArray());
        for (int z = 0; z < 20; z++)
            _graph.AddPolyline(Enumerable.Range(0, 25).Select(x => new Vector3(x * 40, 0, z * 40)).ToArray());
    }

    /// <summary>
    /// The last crossing is at (24 * 40, 19 * 40) = (960, 760), so both ends lie 5 m outside the
    /// lattice on each axis.
    /// </summary>
    [Benchmark]
    public int Route_corner_to_corner_500_nodes() => _graph.Route(new Vector3(-5, 0, -5), new Vector3(965, 0, 765)).Count;
}
