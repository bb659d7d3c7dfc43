/*
 * Maps a behaviour type to the reflected methods the engine calls on it. For returns the type's
 * cached table; on first request the constructor fills the public fields through Find and
 * FindReturning, and a null field means no such callback was found. FindMessage is separate: it
 * searches on demand for names given at run time and remembers the answer per name and argument
 * type. Entries are never removed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// The engine callbacks a behaviour type declares, found once per type by name.
/// Per-instance delegates are bound from these at attach time, so frames never reflect.
/// </summary>
internal sealed class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> s_tables = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public readonly MethodInfo? Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy;
    public readonly MethodInfo? OnTriggerEnter, OnTriggerStay, OnTriggerExit;
    public readonly MethodInfo? OnApplicationPause, OnApplicationQuit;
    public readonly bool StartIsRoutine;
    private readonly Type _type;
    private readonly ConcurrentDictionary<string, MethodInfo?> _messages = new();

    private CallbackTable(Type t)
    {
        _type = t;
        Awake = Find(t, "Awake");
        OnEnable = Find(t, "OnEnable");
        // The void form is looked for through the whole class chain first, then the IEnumerator
        // form; StartIsRoutine records which one was found.
        Start = Find(t, "Start") ?? FindReturning(t, "Start", typeof(IEnumerator));
        StartIsRoutine = Start is not null && Start.ReturnType == typeof(IEnumerator);
        FixedUpdate = Find(t, "FixedUpdate");
        Update = Find(t, "Update");
        LateUpdate = Find(t, "LateUpdate");
        OnDisable = Find(t, "OnDisable");
        OnDestroy = Find(t, "OnDestroy");
        OnTriggerEnter = Find(t, "OnTriggerEnter", typeof(Collider));
        OnTriggerStay = Find(t, "OnTriggerStay", typeof(Collider));
        OnTriggerExit = Find(t, "OnTriggerExit", typeof(Collider));
        OnApplicationPause = Find(t, "OnApplicationPause", typeof(bool));
        OnApplicationQuit = Find(t, "OnApplicationQuit");
    }

    public static CallbackTable For(Type t) => s_tables.GetOrAdd(t, static tt => new CallbackTable(tt));

    private static MethodInfo? Find(Type t, string name, params Type[] args) => FindReturning(t, name, typeof(void), args);

    private static MethodInfo? FindReturning(Type t, string name, Type ret, params Type[] args)
    {
        // Walk up to (not including) Behaviour so a base class's private callback is found too.
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component); cur = cur.BaseType)
        {
            // DeclaredOnly limits each step to cur's own methods and the loop supplies the base
            // classes, because reflection on a derived type leaves out its bases' private methods.
            var m = cur.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (m is not null && m.ReturnType == ret && !m.IsAbstract) return m;
        }
        return null;
    }

    /// <summary>A method for <c>SendMessage</c>: by name, taking the argument's type or nothing.</summary>
    public MethodInfo? FindMessage(string name, object? arg)
    {
        // An int argument to "Hit" gives the key "Hit|System.Int32"; a null argument gives "Hit|".
        var key = name + "|" + (arg?.GetType().FullName ?? "");
        return _messages.GetOrAdd(key, _ =>
        {
            MethodInfo? noArg = null;
            for (var cur = _type; cur is not null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    var ps = m.GetParameters();
                    // A one-parameter match ends the search at once, even in a base class, while
                    // noArg waits until the whole chain was walked. Null fits only reference-type
                    // parameters.
                    if (ps.Length == 1 && (arg is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return m;
                    if (ps.Length == 0) noArg ??= m;
                }
            }
            // Null is cached too, so a missing method isn't searched for again under the same key.
            return noArg;
        });
    }
}
