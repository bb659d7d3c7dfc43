namespace Furrow.Desktop.Sandbox;

/// <summary>The sandbox's canvas: a text, a button that changes it, a slider whose value is shown.</summary>
internal static class SandboxUi
{
    public static void Build(bool bench)
    {
    }
}
