/*
 * Plays the town scene through simulated pointer moves, clicks and key presses, then checks the
 * grid, the on-screen texts and the log. Tests that use the scene start with Open, which runs a
 * fresh host and hands back the scene's PlacementManager. Cells are turned into pixels by
 * ScreenPointOf, and Drag builds on it to draw roads frame by frame. Input takes effect when the
 * host steps, so a step has to come between an input change and the check on it. The last test
 * needs no host: it calls RoadFit directly with all sixteen neighbour patterns.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Content.Town;

namespace Furrow.Game.Tests.Grid;

/// <summary>The town played through the pointer and keys, as a person would.</summary>
public class TownSceneTests
{
    /// <summary>
    /// Height is fixed at 0 because ScreenPointOf compares whole cells, y included, with the
    /// rounded ground hit.
    /// </summary>
    private static Vector3Int At(int x, int z) => new(x, 0, z);

    /// <summary>
    /// The caller owns the returned host and disposes it through using. The manager handed out
    /// belongs to the scene loaded here, so a test that restarts the host has to look it up again.
    /// </summary>
    private static EngineHost Open(out PlacementManager area)
    {
        TownScene.Register();
        var host = new EngineHost();
        host.LoadScene(TownScene.Name);
        host.Steps(3);
        area = EngineObject.FindObjectOfType<PlacementManager>()!;
        return host;
    }

    /// <summary>A screen point whose ground hit rounds to the cell.</summary>
    private static Vector2 ScreenPointOf(Vector3Int cell)
    {
        // The answer holds for the camera as it stands now; after a pan the same cell lies under
        // another pixel.
        var cam = Camera.main!;
        // Scans the screen in 5-pixel steps, starting at y = 90, and returns the first pixel that
        // fits.
        for (float y = 90f; y < 700f; y += 5f)
        {
            for (float x = 0f; x < 1280f; x += 5f)
            {
                // Rays test the Ground layer alone, so a house or tree standing on the cell does
                // not hide it. Rounding would accept hits up to 0.5 from the centre; the 0.3 limit
                // keeps the point well inside the cell, so for cell x = 12 a hit at 12.4 rounds
                // correctly but is still passed over.
                if (Physics.Raycast(cam.ScreenPointToRay(new Vector2(x, y)), out var hit, float.PositiveInfinity, LayerMask.GetMask("Ground"))
                    && Vector3Int.RoundToInt(hit.point) == cell
                    && MathF.Abs(hit.point.X - cell.x) < 0.3f && MathF.Abs(hit.point.Z - cell.z) < 0.3f)
                    return new Vector2(x, y);
            }
        }
        // Throwing here makes a cell outside the view fail by name instead of sending the pointer
        // to a wrong place.
        throw new InvalidOperationException("cell " + cell + " is not on screen");
    }

    /// <summary>
    /// Presses at one cell and moves to the other in six equal parts with a frame for each, so the
    /// drag is seen under way and not as one jump. With release false the button stays down, and
    /// the test must let it go itself.
    /// </summary>
    private static void Drag(EngineHost host, Vector3Int from, Vector3Int to, bool release = true)
    {
        // Both pixels are worked out before the pointer moves, so the whole drag is a straight
        // line on the screen.
        var a = ScreenPointOf(from);
        var b = ScreenPointOf(to);
        host.MoveMouse(a.X, a.Y);
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            // i runs from 1 to 6, so the first move already leaves the start (1/6 of the way) and
            // the last lands exactly on the target.
            var p = Vector2.Lerp(a, b, i / 6f);
            host.MoveMouse(p.X, p.Y);
            host.Step();
        }
        if (!release) return;
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    /// <summary>
    /// Destroyed children are passed over, since a replaced model can still be listed. Single
    /// throws unless exactly one live model is left, so this also checks that old road pieces do
    /// not pile up.
    /// </summary>
    private static string Model(Transform structure) => structure.GetChildren().Single(c => !c.gameObject.IsDestroyed).gameObject.name;

    [Fact]
    public void The_town_opens_with_ground_a_road_and_nature()
    {
        using var host = Open(out var area);
        Assert.Equal(50, area.width);
        Assert.True(area.CheckIfPositionIsOfType(At(5, 10), CellType.Road));
        Assert.True(area.CheckIfPositionIsOfType(At(18, 18), CellType.Road));
        int nature = LayerMask.NameToLayer("Nature");
        // Nature objects are counted by the layer of their colliders; the check asks for more than
        // 50, not for an exact layout.
        Assert.True(EngineObject.FindObjectsOfType<BoxCollider>().Count(b => b.gameObject.layer == nature) > 50);
        Assert.NotNull(host.FindButton("Road"));
        Assert.NotNull(host.FindButton("House"));
        Assert.NotNull(host.FindButton("Special"));
    }

    [Fact]
    public void Dragging_a_road_previews_it_and_release_builds_it_turned_to_fit()
    {
        using var host = Open(out var area);
        var audio = EngineObject.FindObjectOfType<AudioPlayer>()!.audioSource!;
        // From the end of the road north-east: the path runs along x first, then z.
        Drag(host, At(12, 11), At(14, 14), release: false);
        Assert.NotEmpty(area.temporaryRoadobjects);
        // A previewed cell already reads as Road in the grid, so the cell type alone does not tell
        // a preview from a built road. The filled temporaryRoadobjects and the silent audio source
        // do.
        Assert.True(area.CheckIfPositionIsOfType(At(14, 14), CellType.Road));
        Assert.Empty(audio.OneShots);

        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.Empty(area.temporaryRoadobjects);
        // The expected path has six cells: x goes from 12 to 14 at z = 11, then z goes from 12 to
        // 14 at x = 14.
        foreach (var cell in new[] { At(12, 11), At(13, 11), At(14, 11), At(14, 12), At(14, 13), At(14, 14) })
            Assert.True(area.CheckIfPositionIsOfType(cell, CellType.Road), cell.ToString());
        Assert.NotEmpty(audio.OneShots);
        // The road at (12, 10) now meets the new one above it: a three-way piece.
        var junction = area.structureDictionary[At(12, 10)].transform;
        Assert.Equal("Road three way", Model(junction));
        // (14, 12) has road below and above it, which calls for a straight piece; (14, 14) has
        // road only below, at (14, 13), which calls for a dead end.
        Assert.Equal("Road straight", Model(area.structureDictionary[At(14, 12)].transform));
        Assert.Equal("Road dead end", Model(area.structureDictionary[At(14, 14)].transform));
        // A dead end opens towards +Z when unturned, so it takes 180 degrees to face (14, 13). A
        // quaternion and its negative are the same rotation, hence a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(Mathf.Euler(0f, 180f, 0f), area.structureDictionary[At(14, 14)].transform.GetChild(0).localRotation) is > 0.999f or < -0.999f);
    }

    [Fact]
    public void Escape_drops_the_preview()
    {
        using var host = Open(out var area);
        Drag(host, At(20, 12), At(24, 12), release: false);
        Assert.True(area.CheckIfPositionIsOfType(At(22, 12), CellType.Road));
        host.TapKey(KeyCode.Escape);
        Assert.Empty(area.temporaryRoadobjects);
        // Dropping the preview must also give the cells back, because the preview had marked them
        // as Road.
        Assert.True(area.CheckIfPositionIsFree(At(22, 12)));
        // The button is still down after Escape. Letting it go must not build the route that was
        // dropped.
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.True(area.CheckIfPositionIsFree(At(22, 12)));
    }

    [Fact]
    public void Crossing_a_building_mid_drag_keeps_the_preview_and_says_nothing()
    {
        using var host = Open(out var area);
        // The building is put straight into the grid, two cells above the row where the drag runs,
        // so the drag itself starts on free ground.
        area.PlaceObjectOnTheMap(At(22, 14), PlacementFixture.Cottage, CellType.Structure);
        Drag(host, At(20, 12), At(22, 12), release: false);
        // The keys are sorted by x and then z, since the order of a dictionary's keys is no part
        // of what is compared.
        var before = area.temporaryRoadobjects.Keys.OrderBy(k => k.x).ThenBy(k => k.z).ToList();
        Assert.Contains(At(22, 12), before);

        var over = ScreenPointOf(At(22, 14));
        host.MoveMouse(over.X, over.Y);
        host.Steps(2);
        // While the pointer rests on the building the last valid preview stays as it was, and no
        // refusal text appears because the drag is not over yet.
        Assert.Equal(before, area.temporaryRoadobjects.Keys.OrderBy(k => k.x).ThenBy(k => k.z).ToList());
        Assert.DoesNotContain("No way through for a road", host.ShownTexts());

        // Beyond the building the road follows the pointer round it.
        var beyond = ScreenPointOf(At(22, 15));
        host.MoveMouse(beyond.X, beyond.Y);
        host.Step();
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.True(area.CheckIfPositionIsOfType(At(22, 15), CellType.Road));
        Assert.True(area.CheckIfPositionIsOfType(At(22, 14), CellType.Structure));
    }

    [Fact]
    public void Letting_go_over_the_toolbar_builds_nothing()
    {
        using var host = Open(out var area);
        Drag(host, At(20, 12), At(24, 12), release: false);
        var bar = host.FindButton("House")!;
        // The pointer ends on the middle of a toolbar button with the mouse button still held, so
        // the release happens over the interface and not over the ground.
        var over = Furrow.Engine.UI.RectTransform.Of(bar.gameObject).GetScreenRect().center;
        host.MoveMouse(over.X, over.Y);
        host.Step();
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Steps(2);
        Assert.Empty(area.temporaryRoadobjects);
        Assert.True(area.CheckIfPositionIsFree(At(22, 12)));
        Assert.False(area.structureDictionary.ContainsKey(At(22, 12)));
    }

    [Fact]
    public void Houses_go_next_to_roads_and_refusals_show_on_screen()
    {
        using var host = Open(out var area);
        Assert.True(host.Click(host.FindButton("House")!));
        // (30, 25) is free but has no road beside it, so the refusal can only concern the road
        // rule. The log count of 1 shows that one click gives one message.
        var far = At(30, 25);
        var p = ScreenPointOf(far);
        host.ClickAt(p.X, p.Y);
        Assert.Contains("Must be placed near a road", host.ShownTexts());
        Assert.Equal(1, host.Log.Count("Must be placed near a road"));
        Assert.True(area.CheckIfPositionIsFree(far));

        // A tree or rock right beside the starting road: the house clears it.
        int natureLayer = LayerMask.NameToLayer("Nature");
        // The starting road runs along z = 10, so rows 9 and 11 touch it. Ordering by x makes the
        // choice repeatable, and First throws if no tree or rock stands in that stretch.
        var natureBeside = EngineObject.FindObjectsOfType<BoxCollider>()
            .Where(b => b.gameObject.layer == natureLayer)
            .Select(b => (b, cell: Vector3Int.RoundToInt(b.transform.position)))
            .Where(t => (t.cell.z == 9 || t.cell.z == 11) && t.cell.x >= 6 && t.cell.x <= 16)
            .OrderBy(t => t.cell.x).First();
        var beside = natureBeside.cell;
        p = ScreenPointOf(beside);
        host.ClickAt(p.X, p.Y);
        Assert.True(area.CheckIfPositionIsOfType(beside, CellType.Structure));
        Assert.False(natureBeside.b.IsAlive());

        // The same cell again: refused, and said so.
        host.ClickAt(p.X, p.Y);
        Assert.Contains("This position is not EMPTY", host.ShownTexts());
        // Runs 0.2 seconds past the display time, so the check does not hang on the exact frame in
        // which the text goes.
        host.RunFor(TownController.MessageSeconds + 0.2f);
        Assert.DoesNotContain("This position is not EMPTY", host.ShownTexts());

        Assert.True(host.Click(host.FindButton("Special")!));
        // (9, 9) lies directly below the starting road, which satisfies the same need for a road.
        var special = At(9, 9);
        p = ScreenPointOf(special);
        host.ClickAt(p.X, p.Y);
        Assert.True(area.CheckIfPositionIsOfType(special, CellType.SpecialStructure));
    }

    [Fact]
    public void What_was_built_comes_back_after_a_restart_and_a_damaged_entry_is_left_out()
    {
        using var host = Open(out var area);
        Drag(host, At(20, 12), At(24, 12));
        Assert.True(host.Click(host.FindButton("House")!));
        var p = ScreenPointOf(At(22, 13));
        host.ClickAt(p.X, p.Y);
        Assert.True(area.CheckIfPositionIsOfType(At(22, 13), CellType.Structure));
        // The model name is kept so that the reload can be checked for the same house, not just
        // for some structure on the cell.
        string house = Model(area.structureDictionary[At(22, 13)].transform);
        host.Step();

        host.Restart();
        host.LoadScene(TownScene.Name);
        host.Steps(3);
        // The manager found before the restart belongs to the scene that has ended; checks against
        // it would say nothing about the loaded town.
        area = EngineObject.FindObjectOfType<PlacementManager>()!;
        Assert.True(area.CheckIfPositionIsOfType(At(24, 12), CellType.Road));
        Assert.True(area.CheckIfPositionIsOfType(At(5, 10), CellType.Road)); // the starting road was saved too
        Assert.Equal(house, Model(area.structureDictionary[At(22, 13)].transform));
        Assert.Equal("Road dead end", Model(area.structureDictionary[At(24, 12)].transform));

        // A saved cell outside the town (a hand-edited or older file) is skipped with one warning.
        var cells = Furrow.SaveFiles.SaveFile.Load("TownCells", new List<int>(), "Town.es3");
        // The save is a flat list with four numbers to a cell. The added entry starts with 99, 99,
        // which is beyond a town 50 cells wide, so the loader must drop this one and keep the
        // others.
        cells.AddRange([99, 99, 1, 0]);
        Furrow.SaveFiles.SaveFile.Save("TownCells", cells, "Town.es3");
        host.Step();
        host.Restart();
        host.LoadScene(TownScene.Name);
        host.Steps(3);
        area = EngineObject.FindObjectOfType<PlacementManager>()!;
        Assert.True(area.CheckIfPositionIsOfType(At(22, 13), CellType.Structure));
        // The log speaks of 1 cell for the four numbers added, and the house checked just before
        // shows that the good entries still load.
        Assert.Equal(1, host.Log.Count("Town save: 1 saved cell(s) did not fit the town and were left out"));
    }

    [Fact]
    public void The_cell_under_the_pointer_shows_green_where_the_tool_may_build_and_red_where_not()
    {
        using var host = Open(out _);
        var cursor = EngineObject.FindObjectOfType<TownCursor>()!;
        // The step is needed because the cursor follows the pointer during a frame, not at the
        // moment the mouse is moved.
        void Point(Vector3Int cell)
        {
            var p = ScreenPointOf(cell);
            host.MoveMouse(p.X, p.Y);
            host.Step();
        }
        Point(At(30, 25));
        Assert.True(cursor.ShowsBuildable); // a road may start on free ground
        host.TapKey(KeyCode.Alpha2);      // House
        Point(At(30, 25));
        Assert.False(cursor.ShowsBuildable); // no road beside it
        Point(At(12, 11));
        Assert.True(cursor.ShowsBuildable);
        Point(At(12, 10));
        Assert.False(cursor.ShowsBuildable); // the road itself
        // The cursor sits on the cell's whole coordinates, although the pointer may be up to 0.3
        // off the centre.
        Assert.Equal(new Vector3(12f, 0f, 10f), cursor.transform.position);
    }

    [Fact]
    public void Panning_stops_at_the_edge_of_the_town_and_home_recentres()
    {
        using var host = Open(out _);
        var cam = EngineObject.FindObjectOfType<CameraMovement>()!;
        host.Input.SetKey(KeyCode.RightArrow, true);
        host.Input.SetKey(KeyCode.UpArrow, true);
        // Thirty seconds with both arrows held is meant to run into the limit, not merely to
        // approach it.
        host.RunFor(30f);
        host.Input.SetKey(KeyCode.RightArrow, false);
        host.Input.SetKey(KeyCode.UpArrow, false);
        host.RunFor(1f); // the arrows ease out
        var f = cam.GroundFocus()!.Value;
        // Cells run from 0 to 49, so the limits lie one cell outside them, at -1 and 50, with 0.01
        // for rounding.
        Assert.InRange(f.X, -1.01f, 50.01f);
        Assert.InRange(f.Z, -1.01f, 50.01f);
        // Without this a camera that never moved would pass the range checks.
        Assert.True(f.X > 40f || f.Z > 40f, $"panned to {f}");

        host.TapKey(KeyCode.Home);
        f = cam.GroundFocus()!.Value;
        // 24.5 is the middle of cells 0 to 49.
        Assert.Equal(24.5f, f.X, 0.01f);
        Assert.Equal(24.5f, f.Z, 0.01f);
    }

    /// <summary>
    /// Every neighbour combination: the chosen piece, turned by its yaw, opens exactly towards the road
    /// neighbours (slots left, up, right, down). A lone cell gets a straight piece.
    /// </summary>
    [Fact]
    public void Road_pieces_turn_to_open_towards_every_road_neighbour()
    {
        // The position in this array is the slot number, so a direction found here can be compared
        // directly with the neighbour slots.
        var slotDirection = new[] { -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ };
        // The openings of each piece at yaw 0. They must agree with how the models are built, or
        // the turned result says nothing about what is seen.
        var arms = new Dictionary<TownModels.RoadShape, Vector3[]>
        {
            [TownModels.RoadShape.DeadEnd] = new[] { Vector3.UnitZ },
            [TownModels.RoadShape.Straight] = new[] { Vector3.UnitZ, -Vector3.UnitZ },
            [TownModels.RoadShape.Corner] = new[] { Vector3.UnitZ, Vector3.UnitX },
            [TownModels.RoadShape.ThreeWay] = new[] { -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX },
            [TownModels.RoadShape.FourWay] = slotDirection,
        };
        // Bit n of the mask puts a road in slot n. Mask 5 is binary 0101: slots 0 and 2, left and
        // right, so a straight piece passes only if its yaw turns the two Z openings onto the X
        // axis.
        for (int mask = 0; mask < 16; mask++)
        {
            var neighbours = new CellType[4];
            var expected = new List<int>();
            for (int slot = 0; slot < 4; slot++)
            {
                bool road = (mask & (1 << slot)) != 0;
                // Anything but a road (buildings, the map edge) leaves that side closed.
                neighbours[slot] = road ? CellType.Road : slot % 2 == 0 ? CellType.Structure : CellType.None;
                if (road) expected.Add(slot);
            }
            var (shape, yaw) = RoadFit.For(neighbours);
            // The lone cell is handled apart: a straight piece has two openings while expected is
            // empty, so the comparison below would fail. Its yaw is left unchecked.
            if (mask == 0)
            {
                Assert.Equal(TownModels.RoadShape.Straight, shape);
                continue;
            }
            var turn = Mathf.Euler(0f, yaw, 0f);
            // Turning changes the order of the openings, so the slots are sorted to match
            // expected, which was filled in rising order. An opening that points along no axis
            // gives -1 from FindIndex and fails the comparison.
            var open = arms[shape]
                .Select(a => Vector3.Transform(a, turn))
                .Select(d => Array.FindIndex(slotDirection, s => Vector3.Distance(s, d) < 1e-3f))
                .OrderBy(s => s)
                .ToList();
            Assert.True(expected.SequenceEqual(open), $"mask {mask}: {shape} at {yaw} opens to slots {string.Join(",", open)}");
        }
    }
}
