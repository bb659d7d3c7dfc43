/*
 * Puts an implement on a simulated field and checks the tool's state and the red texels it leaves
 * in the field's mask. Scene builds field, tool, HUD and controls in one host; a test then calls
 * or moves the tool, steps the engine and reads the mask at the texel TexelUnder gives for a world
 * point. Two flags have to be kept apart: working follows the switch, while isWorking also needs a
 * field whose stage suits the tool's id.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Furrow.SaveFiles;
using Orvanta.FarmData;
using static Furrow.Game.Tests.Field.FieldWorkFixture;

namespace Furrow.Game.Tests.Field;

/// <summary>The implement's tool on a field: entry, switching, painting through the ray cast and brush, leaving.</summary>
public sealed class DrawTracksTests : IDisposable
{
    /// <summary>
    /// Off centre by a different amount on each axis, so a swapped or mirrored axis would put the
    /// paint away from the checked texel.
    /// </summary>
    private static readonly Vector3 OnField = Centre + new Vector3(3.3f, 0f, -4.1f);
    private static readonly Vector3 OffField = Centre + new Vector3(60f, 0f, 0f);

    private readonly EngineHost _host = new(developmentBuild: false);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pop-up text is static and would carry a message over from an earlier test, so it is
    /// cleared here. The two steps let a tool placed on the field meet it before the test acts.
    /// </summary>
    private (Pamint Field, DrawTracks Tool, UIController Hud, DrivingControls Controls) Scene(int stage, int id, Vector3 at)
    {
        var built = _host.Build(() => (FieldWorkFixture.Field(stage), Tool("Implement", id, at), Hud(), Controls()));
        PopUpScriptable.PopUpText = "";
        _host.Steps(2);
        return built;
    }

    /// <summary>
    /// In these rows the tool paints where its id equals the stage: stage 1 takes id 1, while ids 0
    /// and 2 leave the mask unpainted and raise the message.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, "")]
    [InlineData(0, 0, true, "")]
    [InlineData(3, 3, true, "")]
    [InlineData(1, 0, false, "WRONG VEHICLE")]
    [InlineData(1, 2, false, "WRONG VEHICLE")]
    [InlineData(2, 3, false, "WRONG VEHICLE")]
    public void Tool_id_against_stage(int stage, int id, bool paints, string channel)
    {
        var (field, tool, _, controls) = Scene(stage, id, OnField);
        tool.BeginWorking();
        _host.Steps(3);

        var (x, y) = TexelUnder(OnField);
        Assert.Equal(paints, RedAt(field, x, y));
        Assert.Equal(paints, tool.isWorking);
        Assert.Equal(channel, PopUpScriptable.PopUpText);
        Assert.Equal(!paints, _host.Log.Contains("Wrong vehicle"));
        // Switched on either way: effects run and the button is grey until switched off.
        Assert.True(tool.workingParticles[0]!.isPlaying);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), controls.WorkButton.image!.color);

        // BeginWorking is a toggle, so this second call switches the tool off.
        tool.BeginWorking();
        Assert.Equal(Color.white, controls.WorkButton.image!.color);
        Assert.False(tool.workingParticles[0]!.isPlaying);
    }

    [Fact]
    public void Brush_paints_pure_red_around_the_working_point_only()
    {
        var (field, tool, _, _) = Scene(1, 1, OnField);
        tool.BeginWorking();
        _host.Steps(2);

        var (x, y) = TexelUnder(OnField);
        Assert.True(RedAt(field, x, y));
        // The brush radius lies between 8 and 12 texels: 8 to the side is red, 12 to the side or
        // along y is not.
        Assert.True(RedAt(field, x + 8, y));
        Assert.False(RedAt(field, x + 12, y));
        Assert.False(RedAt(field, x, y - 12));
        // Lifted more than a metre above the ground, the ray finds nothing to paint.
        var far = OnField + new Vector3(10f, 0f, 0f);
        // Only the working point is lifted; the implement itself still moves across the field. The
        // new spot is 10 m from the patch painted above, so red there could only come from the
        // lifted tool.
        tool._plug!.localPosition = new Vector3(0f, 1.5f, 0f);
        MoveTo(_host, tool, far);
        var (fx, fy) = TexelUnder(far);
        Assert.False(RedAt(field, fx, fy));
    }

    /// <summary>
    /// With no plant selected, contact alone opens the panel and hands it the field; BeginWorking
    /// is not called. Once plantSelected is true, coming back must not ask again.
    /// </summary>
    [Fact]
    public void Seeder_on_a_field_ready_for_seed_opens_the_crop_choice_once()
    {
        var (field, tool, hud, _) = Scene(2, 2, OnField);
        Assert.True(hud.HarvestUI!.activeSelf);
        Assert.Same(field, hud.currentFarm);

        MoveTo(_host, tool, OffField);
        Assert.False(hud.HarvestUI.activeSelf);
        Assert.Null(hud.currentFarm);

        field.plantSelected = true;
        MoveTo(_host, tool, OnField);
        Assert.False(hud.HarvestUI.activeSelf);
        Assert.Null(hud.currentFarm);
    }

    /// <summary>
    /// Leaving ends the work on the field but not the switch: isWorking drops while working stays
    /// true.
    /// </summary>
    [Fact]
    public void Leaving_a_field_while_working_saves_it_and_clears_its_working()
    {
        var (field, tool, _, _) = Scene(1, 1, OnField);
        tool.BeginWorking();
        Assert.True(field.working);
        _host.Steps(2);

        MoveTo(_host, tool, OffField);
        _host.Step();
        Assert.False(field.working);
        Assert.Null(tool._terrain);
        Assert.False(tool.isWorking);
        Assert.True(tool.working);
        Assert.True(SaveFile.FileExists("Field1workedArea.png"));
        Assert.True(SaveFile.FileExists("Farm_Field1.es3"));
    }

    /// <summary>
    /// The key has an effect here only with readyToWork set; without it the tap leaves working
    /// false.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Key_P_switches_only_a_coupled_implement(bool coupled, bool switchedOn)
    {
        var (_, tool, _, _) = Scene(1, 1, OnField);
        tool.readyToWork = coupled;
        _host.TapKey(KeyCode.P);
        Assert.Equal(switchedOn, tool.working);
    }

    /// <summary>
    /// With remorca set, StopWorking clears the work flags but does not play the close animation,
    /// although a name for it is given.
    /// </summary>
    [Fact]
    public void Stop_working_on_a_trailer_keeps_its_animation_state()
    {
        var (field, tool, _, _) = Scene(1, 1, OnField);
        var animator = tool.gameObject.AddComponent<Animator>();
        tool.animator = animator;
        tool.hasAnimator = true;
        tool.remorca = true;
        tool.openAnimationName = "Open";
        tool.closeAnimationName = "Close";
        tool.BeginWorking();
        Assert.Equal("Open", animator.currentState);

        tool.StopWorking();
        Assert.Equal("Open", animator.currentState);
        Assert.False(field.working);
        Assert.False(tool.isWorking);
    }

    [Fact]
    public void Driving_a_plough_across_the_field_moves_it_to_the_next_stage_at_ninety_percent()
    {
        // The tool is switched on while off the field, so painting has to begin by itself on
        // entry.
        var (field, tool, _, _) = Scene(0, 0, OffField);
        tool._brushSize = 40f;
        tool.BeginWorking();

        // Back and forth in 2.5 m strips (the brush is 3.1 m across), 1.2 m a physics step.
        float half = Side / 2f - 1f;
        // (z + half) / 2.5 numbers the strips: strip 0 is even and runs from -half to half, strip
        // 1 is odd and negates x to run back, so the path has no jumps. Strips overlap by 0.6 m,
        // and half stops 1 m short of the edge to keep the tool on the field.
        for (float z = -half; z <= half; z += 2.5f)
        for (float x = -half; x <= half; x += 1.2f)
            MoveTo(_host, tool, Centre + new Vector3(((int)((z + half) / 2.5f) % 2 == 0) ? x : -x, 0f, z));

        // The worked share comes from a read-back that lags behind the painting, so the stage is
        // waited for, up to 12 s.
        Assert.True(_host.RunUntil(() => field.stage == 1, 12f),
            $"step 'read-back after the drive': stage {field.stage}, {field.percentageDone:F1} % worked");
        Assert.Equal(1, field.requiredPlug);
        Assert.False(field.working);
        // The tool must hold the mask the field uses after the stage change, or later paint would
        // go into a texture the field does not count.
        Assert.Same(field._splatMap, tool._splatMap);
        // The plough is still switched on, but the field now wants the second pass: nothing more is painted.
        Assert.True(tool.working);
        Assert.False(tool.isWorking);
    }
}
