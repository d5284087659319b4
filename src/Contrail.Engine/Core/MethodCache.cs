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

    public static Action<Behaviour>? FindAction(Type type, string name)
    {
        lock (Gate)
        {
            if (Actions.TryGetValue((type, name), out var cached)) return cached;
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
            Actions[(type, name)] = action;
            return action;
        }
    }

    public static Func<Behaviour, IEnumerator>? FindRoutine(Type type, string name)
    {
        lock (Gate)
        {
            if (Routines.TryGetValue((type, name), out var cached)) return cached;
            var method = FindMethod(type, name, m => m.ReturnType == typeof(IEnumerator));
            var factory = method is null ? null : MakeRoutine(method);
            Routines[(type, name)] = factory;
            return factory;
        }
    }

    public static BehaviourCalls FindCalls(Type type)
    {
        lock (Gate)
        {
            if (Calls.TryGetValue(type, out var calls)) return calls;
            calls = BehaviourCalls.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) calls |= BehaviourCalls.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.Update))) calls |= BehaviourCalls.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) calls |= BehaviourCalls.LateUpdate;
            if (Overrides(type, nameof(Behaviour.OnGUI))) calls |= BehaviourCalls.OnGui;
            if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
                calls |= BehaviourCalls.Triggers;
            if (Overrides(type, nameof(Behaviour.OnApplicationPause)) || Overrides(type, nameof(Behaviour.OnApplicationFocus)))
                calls |= BehaviourCalls.AppEvents;
            Calls[type] = calls;
            ResolveAll(type);
            return calls;
        }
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

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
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
