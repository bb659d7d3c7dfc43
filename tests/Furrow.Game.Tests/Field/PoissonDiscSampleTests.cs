/*
 * Runs PoissonDiscSample.GeneratePoints with fixed seeds, so a failure can be repeated, and judges
 * the points by their properties instead of by a stored list. Ordinary input must give points
 * inside a half-open region at the required spacing, input with no room or no tries must give
 * none, and a generous number of tries must fill the area.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Field;

public sealed class PoissonDiscSampleTests
{
    [Theory]
    [InlineData(1, 1f, 20f, 10f, 30)]
    [InlineData(2, 2.5f, 50f, 50f, 30)]
    [InlineData(3, 0.7f, 9.3f, 31f, 5)]
    [InlineData(4, 5f, 30f, 30f, 1)]
    public void Points_lie_in_the_region_and_no_two_are_closer_than_the_radius(int seed, float radius, float w, float h, int tries)
    {
        var points = PoissonDiscSample.GeneratePoints(radius, new Vector2(w, h), tries, new Random(seed));

        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.True(p.X >= 0f && p.X < w && p.Y >= 0f && p.Y < h, $"{p} outside {w} x {h}"));
        // Compares each pair once; the factor 0.9999 allows for float rounding when two points lie
        // exactly one radius apart.
        for (int i = 0; i < points.Count; i++)
        for (int j = i + 1; j < points.Count; j++)
            Assert.True(Vector2.Distance(points[i], points[j]) >= radius * 0.9999f, $"{points[i]} and {points[j]} closer than {radius}");
    }

    [Theory]
    [InlineData(1f, 10f, 10f, 0)]
    [InlineData(1f, 10f, 10f, -3)]
    [InlineData(0f, 10f, 10f, 30)]
    [InlineData(1f, 0f, 10f, 30)]
    public void Nothing_to_sample_gives_no_points(float radius, float w, float h, int tries)
        => Assert.Empty(PoissonDiscSample.GeneratePoints(radius, new Vector2(w, h), tries, new Random(1)));

    [Fact]
    public void A_dense_fill_covers_the_region()
    {
        // With enough tries the gaps stay below twice the radius: about w·h / (2·r²) points or more.
        var points = PoissonDiscSample.GeneratePoints(1f, new Vector2(30f, 30f), 30, new Random(7));
        // For 30 x 30 and radius 1 the estimate is 900 / 2 = 450, so a limit of 300 leaves slack.
        Assert.True(points.Count > 300, $"{points.Count} points");
    }
}
