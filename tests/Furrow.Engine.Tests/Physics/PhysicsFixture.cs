/*
 * Provides the physics tests with short ways to build boxes and bodies, and with a component that
 * writes down trigger callbacks. A test adds TriggerLog to the object it watches, steps the host,
 * then reads events or Last.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.PhysicsTests;

/// <summary>Records every trigger callback its object receives, as "Enter:other", "Stay:other", "Exit:other".</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Invoked after the entry is added, so a handler already finds it in events.
    /// </summary>
    public Action<Collider>? onEnter;

    private void OnTriggerEnter(Collider other) { events.Add("Enter:" + other.name); onEnter?.Invoke(other); }
    private void OnTriggerStay(Collider other) => events.Add("Stay:" + other.name);
    private void OnTriggerExit(Collider other) => events.Add("Exit:" + other.name);

    public int Count(string e) => events.Count(x => x == e);
    public string Last => events.Count == 0 ? "" : events[^1];
}

internal static class Make
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parenting comes first because position is set in world space below; the box then stands
        // at the given point whatever the parent's pose.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Rigidbody Body(GameObject go, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }
}
