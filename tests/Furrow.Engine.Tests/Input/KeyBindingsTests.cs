/*
 * Checks rebinding of keys, its messages and its storage in PlayerPrefs. The constructor defines
 * two actions, "TestGo" with a default in both slots and "TestStop" with only the first filled, so
 * that clashes between actions can be provoked. The tests then go through TryRebind, Get, Held and
 * Describe, with key presses fed in by the host.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Bindings;

public sealed class KeyBindingsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public KeyBindingsTests()
    {
        KeyBindings.Define("TestGo", "Go", KeyCode.W, KeyCode.UpArrow);
        KeyBindings.Define("TestStop", "Stop", KeyCode.S);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A key clashes when another action holds it in either slot: Up is only the second key of
    /// "TestGo", yet "TestStop" may not take it. An action may be given the key it already has, and
    /// KeyCode.None empties a slot. Slot 2 is out of range and gets the same message as an unknown
    /// action.
    /// </summary>
    [Theory]
    [InlineData("TestGo", 0, KeyCode.K, true, "Go: K")]
    [InlineData("TestGo", 1, KeyCode.None, true, "Go: slot cleared")]
    [InlineData("TestGo", 0, KeyCode.W, true, "Go: W")]
    [InlineData("TestGo", 0, KeyCode.S, false, "S is already used for Stop")]
    [InlineData("TestStop", 1, KeyCode.UpArrow, false, "Up is already used for Go")]
    [InlineData("TestGo", 0, KeyCode.Escape, false, "Escape cannot be bound")]
    [InlineData("TestGo", 0, KeyCode.F11, false, "F11 cannot be bound")]
    [InlineData("TestGo", 2, KeyCode.K, false, "No such control: TestGo")]
    [InlineData("Nothing", 0, KeyCode.K, false, "No such control: Nothing")]
    public void Rebinding_takes_a_free_key_and_refuses_a_taken_or_reserved_one(string action, int slot, KeyCode key, bool ok, string message)
    {
        // Taken before the call, so that a refused rebind can be shown to leave the first slots of
        // both actions as they were.
        var before = (KeyBindings.Get("TestGo", 0), KeyBindings.Get("TestStop", 0));
        Assert.Equal(ok, KeyBindings.TryRebind(action, slot, key, out var text));
        Assert.Equal(message, text);
        if (ok) Assert.Equal(key, KeyBindings.Get(action, slot));
        else Assert.Equal(before, (KeyBindings.Get("TestGo", 0), KeyBindings.Get("TestStop", 0)));
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_survives_a_restart()
    {
        Assert.True(KeyBindings.TryRebind("TestGo", 0, KeyCode.K, out _));
        _host.Restart();
        Assert.Equal(KeyCode.K, KeyBindings.Get("TestGo", 0));
        // The choice is stored as the key's number under "Key" + action + slot, here "KeyTestGo0".
        Assert.Equal((int)KeyCode.K, PlayerPrefs.GetInt("KeyTestGo0"));
        _host.PressKey(KeyCode.K);
        Assert.True(KeyBindings.Held("TestGo"));
        _host.ReleaseKey(KeyCode.K);
        // The former default must no longer drive the action once its slot holds another key.
        _host.PressKey(KeyCode.W);
        Assert.False(KeyBindings.Held("TestGo"));
        Assert.Equal("K / Up", KeyBindings.Describe("TestGo"));
    }

    /// <summary>
    /// The value is written straight to storage, past the checks in TryRebind, so Get itself has to
    /// reject it and give the default.
    /// </summary>
    [Theory]
    [InlineData(9999)]
    [InlineData(4)]
    public void A_stored_key_that_cannot_be_used_falls_back_to_the_default(int stored)
    {
        PlayerPrefs.SetInt("KeyTestStop0", stored);
        Assert.Equal(KeyCode.S, KeyBindings.Get("TestStop", 0));
    }
}
