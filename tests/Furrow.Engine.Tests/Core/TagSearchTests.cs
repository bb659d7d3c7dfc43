/*
 * Checks that tag lookups reflect the current tags of live objects and return them in creation
 * order, not in the order in which the tags were set.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class TagSearchTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_search_by_tag_follows_re_tagging_and_keeps_creation_order()
    {
        var first = new GameObject("first");
        var second = new GameObject("second") { tag = "Player" };
        var third = new GameObject("third") { tag = "Player" };
        // Tagged last but created first, so it must still lead the result.
        first.tag = "Player";
        Assert.Equal(new[] { first, second, third }, GameObject.FindGameObjectsWithTag("Player"));

        second.tag = "Respawn";
        first.tag = "Respawn";
        first.tag = "Player";
        Assert.Equal(new[] { first, third }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(second, GameObject.FindWithTag("Respawn"));

        // A null tag reads as "Untagged": the object leaves the "Player" results and turns up
        // under that name.
        first.tag = null!;
        Assert.Same(third, GameObject.FindWithTag("Player"));
        Assert.Contains(first, GameObject.FindGameObjectsWithTag("Untagged"));
        Assert.Null(GameObject.FindWithTag("EditorOnly"));
    }
}
