using System.Globalization;

/// <summary>The loading overlay's progress line: a prefix, the percentage with no decimals, then " %".</summary>
public static class LoadingText
{
    public const string Scene = "Loading...";
    public const string Map = "Loading Map... ";

    public static string Format(string prefix, float progress)
        => prefix + (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + " %";
}
