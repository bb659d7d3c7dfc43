using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;
using static Furrow.Game.Tests.Field.FieldWorkFixture;

namespace Furrow.Game.Tests.Field;

/// <summary>What a stage change does with the old mask, and with the tools that painted it.</summary>
public sealed class MaskLifeTests : IDisposable
{
    private readonly EngineHost _host = new(developmentBuild: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fifty_stage_changes_leave_one_live_mask_and_the_tool_on_it()
    {
        var (field, tool) = _host.Build(() => (FieldWorkFixture.Field(0), Tool("Plough", 0, Centre)));
        var away = _host.Build(() => Tool("Parked", 1, Centre + new Vector3(5f, 0f, 5f)));
        _host.Steps(2);
        MoveTo(_host, away, Centre + new Vector3(60f, 0f, 0f));
        var old = new List<RenderTexture>();
        for (int i = 0; i < 50; i++)
        {
            old.Add(field._splatMap!);
            FieldFixture.Paint(field, FieldFixture.NinetyPercent);
            field.RefreshReadTexture();
            _host.Step();
        }

        Assert.Equal(50 % 4, field.stage);
        Assert.All(old, m => Assert.False(m.IsAlive()));
        Assert.True(field._splatMap.IsAlive());
        Assert.Same(field._splatMap, tool._splatMap);
        // The tool that drove off keeps a reference it never paints through; the mask went all the same.
        Assert.False(away._splatMap.IsAlive());
    }

    [Fact]
    public void A_reset_writes_the_empty_image_and_reads_nothing_back()
    {
        var field = _host.Build(() => FieldWorkFixture.Field(1));
        _host.Steps(2);
        FieldFixture.Paint(field, 5000);
        field.RefreshReadTexture();
        Assert.Equal(5000, field.pixelPaint);

        field.ResetFarm();
        _host.Step();
        Assert.Equal(0, field.pixelPaint);
        Assert.Equal(0f, field.percentageDone);

        // A fresh load from the files on disk sees the same empty mask.
        field._splatMap!.Fill(new RectInt(0, 0, 10, 10), new Color(1f, 0f, 0f, 1f));
        field.LoadTerrainData();
        Assert.Equal(0, field.pixelPaint);
    }
}
