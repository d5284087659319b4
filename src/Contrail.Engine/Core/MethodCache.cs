using System.Collections;
using System.Reflection;

namespace Contrail.Engine;

/// <summary>
/// Resolves method names (schedules, messages, routines by name) to delegates once per class,
/// and finds which life-cycle calls a class overrides. Nothing here runs per frame after the first use.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> Actions = new();
    private static readonly Dictionary<(Type, string), Func<Behaviour, IEnumerator>?> Routines = new();
    private static readonly Dictionary<Type, BehaviourCalls> Calls = new();

    // Only the caches are read and written under the gate: the reflection runs outside it, so a worker making a
    // class's look-ups never holds up another thread meeting a class. Two threads asking for the same look-up at
    // once both make it and the first one kept is everyone's answer.
    public static Action<Behaviour>? FindAction(Type type, string name)
    {
        lock (Gate)
        {
            if (Actions.TryGetValue((type, name), out var cached)) return cached;
        }
        var method = FindMethod(type, name, m => m.ReturnType == typeof(void) || m.ReturnType == typeof(IEnumerator));
        Action<Behaviour>? action = null;
        if (method is not null)
        {
            if (method.ReturnType == typeof(IEnumerator))
            {
                // a routine reached by a plain call by name is started as a routine
                action = StartsRoutine(MakeRoutine(method), name);
            }
            else
            {
                action = (Action<Behaviour>)typeof(MethodCache).GetMethod(nameof(MakeAction), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;
            }
        }
        lock (Gate)
        {
            if (Actions.TryGetValue((type, name), out var first)) return first;
            Actions[(type, name)] = action;
            return action;
        }
    }

    public static Func<Behaviour, IEnumerator>? FindRoutine(Type type, string name)
    {
        lock (Gate)
        {
            if (Routines.TryGetValue((type, name), out var cached)) return cached;
        }
        var method = FindMethod(type, name, m => m.ReturnType == typeof(IEnumerator));
        var factory = method is null ? null : MakeRoutine(method);
        lock (Gate)
        {
            if (Routines.TryGetValue((type, name), out var first)) return first;
            Routines[(type, name)] = factory;
            return factory;
        }
    }

    public static BehaviourCalls FindCalls(Type type) => FindCalls(type, ResolveAside);

    private static readonly Dictionary<Type, TriggerTags?> Tags = new();

    /// <summary>
    /// The tags the class's trigger calls are limited to by <see cref="OnlyTaggedAttribute"/> on their most derived
    /// overrides, or null: found with its calls as the class first enters play, so a contact asks only the cache.
    /// </summary>
    internal static TriggerTags? FindTriggerTags(Type type)
    {
        lock (Gate)
        {
            if (Tags.TryGetValue(type, out var cached)) return cached;
        }
        FindCalls(type);
        lock (Gate) return Tags[type];
    }

    private static TriggerTags? MarkedTags(Type type)
    {
        var enter = TagOf(type, nameof(Behaviour.OnTriggerEnter));
        var stay = TagOf(type, nameof(Behaviour.OnTriggerStay));
        var exit = TagOf(type, nameof(Behaviour.OnTriggerExit));
        return enter is null && stay is null && exit is null ? null : new TriggerTags { Enter = enter, Stay = stay, Exit = exit };
    }

    private static string? TagOf(Type type, string call)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name != call || !m.IsVirtual || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
                // the override that runs is the most derived one: its own mark (or none) holds
                return m.GetCustomAttribute<OnlyTaggedAttribute>(inherit: false)?.Tag;
            }
        }
        return null;
    }

    /// <param name="aside">The class's by-name look-ups are made on the worker instead of here.</param>
    internal static BehaviourCalls FindCalls(Type type, bool aside)
    {
        lock (Gate)
        {
            if (Calls.TryGetValue(type, out var cached)) return cached;
        }
        var calls = OverriddenCalls(type);
        var tags = (calls & BehaviourCalls.Triggers) != 0 ? MarkedTags(type) : null;
        lock (Gate)
        {
            if (Calls.TryGetValue(type, out var first)) return first;
            Calls[type] = calls;
            Tags[type] = tags;
            if (aside)
            {
                Aside(type);
                return calls;
            }
        }
        ResolveAll(type);
        return calls;
    }

    /// <summary>
    /// Every method the class could be asked for by name (no parameters, returning nothing or a routine), resolved
    /// when the class first enters play (mostly while its scene is built) rather than at its first Invoke in play.
    /// </summary>
    private static void ResolveAll(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName || m.GetParameters().Length != 0) continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) continue; // the life-cycle calls
                FindAction(type, m.Name);
            }
        }
    }

    /// <summary>The life-cycle calls the class (or a class between it and <see cref="Behaviour"/>) overrides, in one pass over its methods.</summary>
    private static BehaviourCalls OverriddenCalls(Type type)
    {
        var calls = BehaviourCalls.None;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (!m.IsVirtual) continue;
                var call = m.Name switch
                {
                    nameof(Behaviour.FixedUpdate) => BehaviourCalls.FixedUpdate,
                    nameof(Behaviour.Update) => BehaviourCalls.Update,
                    nameof(Behaviour.LateUpdate) => BehaviourCalls.LateUpdate,
                    nameof(Behaviour.OnGUI) => BehaviourCalls.OnGui,
                    nameof(Behaviour.OnTriggerEnter) => BehaviourCalls.TriggerEnter,
                    nameof(Behaviour.OnTriggerStay) => BehaviourCalls.TriggerStay,
                    nameof(Behaviour.OnTriggerExit) => BehaviourCalls.TriggerExit,
                    nameof(Behaviour.OnApplicationPause) or nameof(Behaviour.OnApplicationFocus) => BehaviourCalls.AppEvents,
                    _ => BehaviourCalls.None,
                };
                if (call != BehaviourCalls.None && (calls & call) == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) calls |= call;
            }
        }
        return calls;
    }

    /// <summary>
    /// Set by a host whose scene is built while its window opens: a class's by-name look-ups are then made on a worker,
    /// in the order the classes entered play, instead of on the thread that met the class. A look-up asked for before
    /// the worker reached it is made where it is asked, as always; either way it is the same delegate.
    /// </summary>
    internal static bool ResolveAside { get; set; }

    /// <summary>Whether the look-up of <paramref name="name"/> on <paramref name="type"/> has been made (by anyone).</summary>
    internal static bool Knows(Type type, string name)
    {
        lock (Gate) return Actions.ContainsKey((type, name));
    }

    private static readonly Queue<Type> Unresolved = new();
    private static bool _resolving;

    // under Gate
    private static void Aside(Type type)
    {
        Unresolved.Enqueue(type);
        if (_resolving) return;
        _resolving = true;
        new Thread(ResolveQueued) { IsBackground = true, Name = "by-name look-ups" }.Start();
    }

    private static void ResolveQueued()
    {
        while (true)
        {
            Type type;
            lock (Gate)
            {
                if (!Unresolved.TryDequeue(out type!))
                {
                    _resolving = false;
                    return;
                }
            }
            try
            {
                ResolveAll(type);
            }
            catch (Exception)
            {
                // a look-up that fails here fails again, and is reported, where it is asked for
            }
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && accept(m)) return m;
            }
        }
        return null;
    }

    private static Func<Behaviour, IEnumerator> MakeRoutine(MethodInfo method) =>
        (Func<Behaviour, IEnumerator>)typeof(MethodCache).GetMethod(nameof(MakeRoutineTyped), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;

    // Built apart from the look-up: a lambda there would capture its arguments, and C# makes the
    // capture at the top of the method, so every cached look-up (each Invoke) would allocate it.
    private static Action<Behaviour> StartsRoutine(Func<Behaviour, IEnumerator> factory, string name) =>
        b => b.StartCoroutineFromCache(factory(b), name);

    private static Action<Behaviour> MakeAction<T>(MethodInfo method) where T : Behaviour
    {
        var typed = method.CreateDelegate<Action<T>>();
        return b => typed((T)b);
    }

    private static Func<Behaviour, IEnumerator> MakeRoutineTyped<T>(MethodInfo method) where T : Behaviour
    {
        var typed = method.CreateDelegate<Func<T, IEnumerator>>();
        return b => typed((T)b);
    }
}
