namespace Furrow.Desktop.Tests;

/// <summary>
/// A test that needs a real (virtual) window. Without xvfb-run it shows as skipped, never as passed; on CI a
/// missing xvfb-run is a broken machine, so there the test runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (FurrowProcess.XvfbRun is null && !OnCi) Skip = "no xvfb-run (install it with scripts/install-smoke-deps.sh)";
    }

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A table of window tests: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (FurrowProcess.XvfbRun is null && !WindowFactAttribute.OnCi) Skip = "no xvfb-run (install it with scripts/install-smoke-deps.sh)";
    }
}
