/*
 * Exercises StructureManager and PlacementManager on the 5 x 5 area of PlacementFixture, along
 * with the rounding and weighted choice helpers. StructureManager applies the placement rules and
 * reports refusals; PlacementManager holds the grid, the committed structures in
 * structureDictionary and the previews in temporaryRoadobjects. A placement must keep the grid
 * cell, the dictionary and the scene object in step, so the tests often check more than one of
 * them. Whether an object was destroyed is read only after host.Step().
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Grid;

public class PlacementTests
{
    /// <summary>
    /// World x and z serve as the grid's x and y, so At(1, 0) matches Point(1, 0); the height is 0.
    /// </summary>
    private static Vector3Int At(int x, int z) => new(x, 0, z);

    [Theory]
    [InlineData(1, 2)]   // left of (2, 2)
    [InlineData(3, 2)]   // right
    [InlineData(2, 3)]   // front
    [InlineData(2, 1)]   // back
    public void A_house_needs_a_road_beside_it(int roadX, int roadZ)
    {
        using var f = new PlacementFixture();
        f.Structures.PlaceHouse(At(2, 2));
        Assert.Equal(1, f.Host.Log.Count("Must be placed near a road"));
        Assert.True(f.Area.CheckIfPositionIsFree(At(2, 2)));
        Assert.Empty(f.Audio.OneShots);

        // The road goes in through the area directly, which does not ask for a neighbouring road;
        // that rule belongs to the structure manager.
        f.Area.PlaceObjectOnTheMap(At(roadX, roadZ), PlacementFixture.Cottage, CellType.Road);
        f.Structures.PlaceHouse(At(2, 2));
        Assert.True(f.Area.CheckIfPositionIsOfType(At(2, 2), CellType.Structure));
        // Exactly one sound may be heard over the refused try, the road and the house together.
        Assert.Single(f.Audio.OneShots);
        var placed = f.Area.structureDictionary[At(2, 2)];
        Assert.Equal("Structure", placed.gameObject.name);
        Assert.Equal(new Vector3(2f, 0f, 2f), placed.transform.position);
    }

    [Fact]
    public void Refusals_log_their_reason_and_change_nothing()
    {
        using var f = new PlacementFixture();
        var heard = new List<string>();
        f.Structures.onPlacementRefused += heard.Add;
        f.Area.PlaceObjectOnTheMap(At(0, 0), PlacementFixture.Cottage, CellType.Road);
        // Valid coordinates run from 0 to 4, so x = 5 and z = -1 are the first values outside. (0,
        // 0) is in bounds but already holds the road.
        f.Structures.PlaceSpecial(At(5, 0));
        f.Structures.PlaceSpecial(At(0, -1));
        f.Structures.PlaceSpecial(At(0, 0));
        Assert.Equal(new[] { "This position is out of bounds", "This position is out of bounds", "This position is not EMPTY" }, heard);
        Assert.Equal(2, f.Host.Log.Count("This position is out of bounds"));
        Assert.Equal(1, f.Host.Log.Count("This position is not EMPTY"));
        // (1, 0) is empty and lies beside the road, so it is accepted and the list of reasons
        // stays at three.
        f.Structures.PlaceSpecial(At(1, 0));
        Assert.True(f.Area.CheckIfPositionIsOfType(At(1, 0), CellType.SpecialStructure));
        Assert.Equal(new Point(1, 0), f.Area.placementGrid.GetRandomSpecialStructurePoint());
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 2)]
    [InlineData(3.99f, 2)]
    [InlineData(4f, 0)]
    public void Weighted_index_spans(float roll, int expected)
    {
        // The weights cut the range into spans: 0 up to 1 gives index 0, the zero weight has no
        // span and is skipped, and 1 up to 4 gives index 2. A roll of exactly 4 lies past the last
        // span and falls back to 0, as it does when the weights are all zero.
        var weights = new[] { 1f, 0f, 3f };
        Assert.Equal(expected, StructureManager.IndexForRoll(weights, roll));
        using var f = new PlacementFixture();
        (float, float) asked = default;
        // Replacing randomRange fixes the roll and records the bounds asked for, 0 and the sum 1 +
        // 0 + 3 = 4.
        f.Structures.randomRange = (min, max) => { asked = (min, max); return roll; };
        Assert.Equal(expected, f.Structures.GetRandomWeightedIndex(weights));
        Assert.Equal((0f, 4f), asked);
        Assert.Equal(0, StructureManager.IndexForRoll(new[] { 0f, 0f }, 0f));
    }

    [Fact]
    public void The_closed_range_stays_inside()
    {
        for (int i = 0; i < 1000; i++)
        {
            float r = ClosedRandom.Range(0f, 4f);
            // InRange accepts both ends, so this checks the bounds but not that either end is ever
            // reached.
            Assert.InRange(r, 0f, 4f);
        }
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 to 2, 3.5 to 4 and -1.5 to -2. 4.51 is past the half
    /// and goes to 5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, 3.5f, 2, 0, 4)]
    [InlineData(-0.5f, 0.49f, -1.5f, 0, 0, -2)]
    [InlineData(4.51f, -0.2f, 0.5f, 5, 0, 0)]
    public void Positions_round_halves_to_even(float x, float y, float z, int ex, int ey, int ez)
    {
        Assert.Equal(new Vector3Int(ex, ey, ez), Vector3Int.RoundToInt(new Vector3(x, y, z)));
    }

    [Fact]
    public void Dropping_previews_frees_their_cells_and_keeps_committed_roads()
    {
        using var f = new PlacementFixture();
        f.Area.PlaceObjectOnTheMap(At(0, 0), PlacementFixture.Cottage, CellType.Road);
        f.Area.PlaceTemporaryStructure(At(1, 0), PlacementFixture.Cottage, CellType.Road);
        f.Area.PlaceTemporaryStructure(At(2, 0), PlacementFixture.Cottage, CellType.Road);
        // ToList copies the objects, because Values is a live view that would be empty once the
        // previews are removed.
        var previews = f.Area.temporaryRoadobjects.Values.ToList();
        Assert.True(f.Area.CheckIfPositionIsOfType(At(2, 0), CellType.Road));

        f.Area.RemoveAllTemporaryStructures();
        // Gives the engine a frame to carry out the destruction before IsAlive is read.
        f.Host.Step();
        Assert.True(f.Area.CheckIfPositionIsFree(At(1, 0)));
        Assert.True(f.Area.CheckIfPositionIsFree(At(2, 0)));
        Assert.All(previews, p => Assert.False(p.IsAlive()));
        Assert.Empty(f.Area.temporaryRoadobjects);
        Assert.True(f.Area.CheckIfPositionIsOfType(At(0, 0), CellType.Road));
        Assert.True(f.Area.structureDictionary[At(0, 0)].IsAlive());
    }

    [Fact]
    public void Committing_previews_clears_nature_under_them_only()
    {
        using var f = new PlacementFixture();
        var underPreview = f.Host.Build(() => f.Tree(1, 1));
        var beside = f.Host.Build(() => f.Tree(2, 1));
        var underHouse = f.Host.Build(() => f.Tree(3, 3));
        f.Area.PlaceTemporaryStructure(At(1, 1), PlacementFixture.Cottage, CellType.Road);
        f.Host.Step();
        // A preview alone leaves the tree standing, so dropping it costs nothing; clearing waits
        // for the commit.
        Assert.True(underPreview.IsAlive());

        f.Area.AddtemporaryStructuresToStructureDictionary();
        f.Host.Step();
        Assert.False(underPreview.IsAlive());
        // This tree's box starts at x = 1.75, while the cell of (1, 1) ends at 1.5, so the
        // clearing must not reach beyond its own cell.
        Assert.True(beside.IsAlive());
        Assert.Empty(f.Area.temporaryRoadobjects);
        Assert.True(f.Area.structureDictionary.ContainsKey(At(1, 1)));
        Assert.True(f.Area.CheckIfPositionIsOfType(At(1, 1), CellType.Road));

        // Direct placement has no preview stage and clears the cell at once.
        f.Area.PlaceObjectOnTheMap(At(3, 3), PlacementFixture.Silo, CellType.SpecialStructure);
        f.Host.Step();
        Assert.False(underHouse.IsAlive());
        Assert.True(beside.IsAlive());
    }

    [Fact]
    public void A_second_structure_on_a_cell_replaces_the_first()
    {
        using var f = new PlacementFixture();
        f.Area.PlaceObjectOnTheMap(At(1, 1), PlacementFixture.Cottage, CellType.Road);
        // Kept before the second placement, which puts a new object under the same key.
        var first = f.Area.structureDictionary[At(1, 1)];
        f.Area.PlaceObjectOnTheMap(At(1, 1), PlacementFixture.Silo, CellType.SpecialStructure);
        f.Host.Step();
        Assert.False(first.IsAlive());
        Assert.True(f.Area.structureDictionary[At(1, 1)].IsAlive());
        Assert.True(f.Area.CheckIfPositionIsOfType(At(1, 1), CellType.SpecialStructure));
    }

    [Fact]
    public void Paths_and_neighbours_come_in_world_positions()
    {
        using var f = new PlacementFixture();
        f.Area.PlaceObjectOnTheMap(At(1, 0), PlacementFixture.Cottage, CellType.Structure);
        f.Area.PlaceObjectOnTheMap(At(0, 1), PlacementFixture.Cottage, CellType.Road);
        // The structure at (1, 0) blocks the straight way, so the path goes round through row z =
        // 1. It is listed from the end to the start, as in GridSearch.
        Assert.Equal(new[] { At(2, 0), At(2, 1), At(1, 1), At(0, 1), At(0, 0) }, f.Area.GetPathBetween(At(0, 0), At(2, 0)));
        Assert.Equal(new[] { At(0, 1) }, f.Area.GetNeighboursOfTypeFor(At(1, 1), CellType.Road));
        // The slots are left, up, right, down: the road at (0, 1), empty (1, 2) and (2, 1), then
        // the structure at (1, 0).
        Assert.Equal(new[] { CellType.Road, CellType.Empty, CellType.Empty, CellType.Structure }, f.Area.GetNeighbourTypesFor(At(1, 1)));
        // The end cell is a structure, which cannot be entered, so there is no path.
        Assert.Empty(f.Area.GetPathBetween(At(0, 0), At(1, 0)));
    }

    [Fact]
    public void Swapping_a_model_replaces_the_child_at_the_first_height()
    {
        using var f = new PlacementFixture();
        f.Area.PlaceObjectOnTheMap(At(2, 2), PlacementFixture.Barn, CellType.Road);
        f.Area.PlaceTemporaryStructure(At(3, 2), PlacementFixture.Cottage, CellType.Road);
        var turn = Mathf.Euler(0f, 90f, 0f);
        // The swap has to work for a committed structure and for a preview, and must not throw for
        // (4, 4), where nothing stands.
        f.Area.ModifyStructureModel(At(2, 2), PlacementFixture.Silo, turn);
        f.Area.ModifyStructureModel(At(3, 2), PlacementFixture.Silo, turn);
        f.Area.ModifyStructureModel(At(4, 4), PlacementFixture.Silo, turn);
        f.Host.Step();
        var root = f.Area.structureDictionary[At(2, 2)].transform;
        // The step has removed the old model, so the new one is the only child.
        Assert.Equal(1, root.childCount);
        var model = root.GetChild(0);
        Assert.Equal("silo", model.GetComponent<MarkerModel>()!.kind);
        // The Silo prefab sets no height, so the 0.25 comes from the Barn placed first.
        Assert.Equal(new Vector3(0f, 0.25f, 0f), model.localPosition);
        // Two unit quaternions for the same rotation have a dot product of 1; the limit allows for
        // rounding.
        Assert.True(Quaternion.Dot(turn, model.localRotation) > 0.9999f);
        Assert.Equal("silo", f.Area.temporaryRoadobjects[At(3, 2)].GetComponentInChildren<MarkerModel>()!.kind);
    }

    [Fact]
    public void A_second_audio_player_removes_itself()
    {
        using var f = new PlacementFixture();
        // The fixture has already created a player and stepped, so the shared instance is taken
        // before a second player turns up.
        var first = AudioPlayer.instance;
        var second = f.Host.Build(() => new GameObject("Audio 2").AddComponent<AudioPlayer>());
        f.Host.Step();
        Assert.Same(first, AudioPlayer.instance);
        Assert.False(second.IsAlive());
    }
}
