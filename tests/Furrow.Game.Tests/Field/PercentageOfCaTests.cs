/*
 * Checks the percentage text and slider that PercentageOfCa drives, and which instance stays
 * registered. Readout builds a component with its text and slider attached and steps the host
 * before use. FarmPercentage feeds it a share directly, while SetValues takes a game object and
 * reads the load from its FillAmount.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Field;

public sealed class PercentageOfCaTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private PercentageOfCa Readout(string name)
    {
        var r = _host.Build(() =>
        {
            var go = new GameObject(name);
            var p = go.AddComponent<PercentageOfCa>();
            p.precentageText = new GameObject("text").AddComponent<Text>();
            p.workSlider = new GameObject("slider").AddComponent<Slider>();
            return p;
        });
        _host.Step();
        return r;
    }

    /// <summary>
    /// The load and ceiling are assigned after the build, so they replace whatever the component
    /// set while being created.
    /// </summary>
    private FillAmount Tank(float load, float max)
    {
        var t = _host.Build(() => new GameObject("tank").AddComponent<FillAmount>());
        t.currentCapacity = load;
        t.maxCapacity = max;
        return t;
    }

    [Theory]
    [InlineData(89.6f, "Farm progress: 90 %")]
    [InlineData(44.4f, "Farm progress: 44 %")]
    [InlineData(45.6f, "Farm progress: 46 %")]
    [InlineData(0f, "Farm progress: 0 %")]
    public void Farm_progress_text_rounds_and_the_bar_keeps_the_exact_share(float percentage, string text)
    {
        // Only the text is rounded: 89.6 is shown as 90, while the slider must still hold 89.6.
        var r = Readout("hud");
        r.FarmPercentage(percentage, 100);
        Assert.Equal(text, r.precentageText!.text);
        Assert.Equal(0f, r.workSlider!.minValue);
        Assert.Equal(100f, r.workSlider.maxValue);
        Assert.Equal(percentage, r.workSlider.value);
    }

    [Theory]
    [InlineData(43f, 43f, "Vehicle loaded: 100 %")]
    [InlineData(12f, 28f, "Vehicle loaded: 43 %")]
    [InlineData(0f, 28f, "Vehicle loaded: 0 %")]
    public void Tank_load_shows_its_share_of_the_ceiling(float load, float max, string text)
    {
        // The text is load divided by ceiling, so 12 of 28 is 42.86 and shows as 43. The slider
        // runs to the tank's ceiling and holds the raw load, unlike the farm bar, which runs to
        // 100.
        var r = Readout("hud");
        var t = Tank(load, max);
        t.maxCapacity = max;
        t.currentCapacity = load;
        r.SetValues(t.gameObject);
        Assert.Equal(text, r.precentageText!.text);
        Assert.Equal(max, r.workSlider!.maxValue);
        Assert.Equal(load, r.workSlider.value);
    }

    [Fact]
    public void An_object_without_a_tank_changes_nothing()
    {
        var r = Readout("hud");
        // A known 30 percent is shown first, so any change made by the object without a tank would
        // be visible.
        r.FarmPercentage(30f, 100);
        r.SetValues(new GameObject("no tank"));
        Assert.Equal("Farm progress: 30 %", r.precentageText!.text);
        Assert.Equal(30f, r.workSlider!.value);
    }

    [Fact]
    public void The_first_readout_stays_registered_until_it_is_gone()
    {
        var first = Readout("first");
        var second = Readout("second");
        Assert.Same(first, PercentageOfCa.Instance);

        EngineObject.Destroy(first.gameObject);
        // The destruction gets a frame to take effect before the third readout is built. The
        // second readout is not promoted when the first goes; the next one created takes the
        // place.
        _host.Step();
        var third = Readout("third");
        Assert.Same(third, PercentageOfCa.Instance);
        Assert.NotSame(second, PercentageOfCa.Instance);
    }
}
