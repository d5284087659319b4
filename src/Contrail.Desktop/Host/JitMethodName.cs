using System.Reflection;

namespace Contrail.Desktop.Host;

/// <summary>
/// Finds the methods a line in the runtime's own naming of compiled methods stands for
/// (<c>System.Collections.Generic.List`1[System.ValueTuple`2[System.__Canon,int]]:Add(System.ValueTuple`2[System.__Canon,int])</c>,
/// as <c>DOTNET_JitDisasmSummary</c> writes them): the declaring type with its type arguments, the method's name, its own
/// type arguments in brackets and its parameters. A shared instantiation's <c>System.__Canon</c> becomes a reference
/// type that meets the parameter's constraints (code over reference types is shared, so any one compiles it for all).
/// Names of types that do not exist here (another framework, code renamed since the list was made) find nothing.
/// </summary>
internal static class JitMethodName
{
    private const string Canon = "System.__Canon";

    private static readonly Dictionary<string, Type> Keywords = new()
    {
        ["bool"] = typeof(bool), ["char"] = typeof(char), ["byte"] = typeof(byte), ["sbyte"] = typeof(sbyte),
        ["ubyte"] = typeof(byte), ["short"] = typeof(short), ["ushort"] = typeof(ushort), ["int"] = typeof(int),
        ["uint"] = typeof(uint), ["long"] = typeof(long), ["ulong"] = typeof(ulong), ["float"] = typeof(float),
        ["double"] = typeof(double), ["nint"] = typeof(nint), ["nuint"] = typeof(nuint), ["System.Object"] = typeof(object),
        ["System.String"] = typeof(string),
    };

    /// <summary>
    /// The methods the line names: one, or every overload of that name and parameter count whose parameters could not
    /// be told apart; none when a type or the method is not found, or the line names no method of a type (stubs).
    /// </summary>
    public static List<MethodBase> Resolve(string line, Func<string, Type?> findType)
    {
        var found = new List<MethodBase>();
        var colon = TopLevelColon(line);
        if (colon <= 0) return found;
        var at = 0;
        if (ParseType(line[..colon], ref at, findType, out _) is not { } declaring || at != colon) return found;
        var rest = line[(colon + 1)..];
        var open = rest.IndexOf('(');
        if (open <= 0 || !rest.EndsWith(')')) return found;
        var name = rest[..open];
        Type[]? methodArgs = null;
        var bracket = name.IndexOf('[');
        if (bracket > 0)
        {
            var pos = bracket;
            if (ParseArgs(name, ref pos, findType) is not { } args || pos != name.Length) return found;
            methodArgs = args;
            name = name[..bracket];
        }
        var parameters = SplitTopLevel(rest[(open + 1)..^1]);

        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        // looked up by name: the runtime then lists only the members of that name, not every method of the type
        var candidates = name is ".ctor" or ".cctor"
            ? declaring.GetMember(name, MemberTypes.Constructor, all)
            : declaring.GetMember(name, MemberTypes.Method, all);
        var byCount = new List<MethodBase>();
        foreach (var member in candidates)
        {
            if (member is not MethodBase c) continue;
            if (c.GetParameters().Length != parameters.Count) continue;
            var m = c;
            if (methodArgs is not null)
            {
                if (c is not MethodInfo mi || !mi.IsGenericMethodDefinition || mi.GetGenericArguments().Length != methodArgs.Length) continue;
                if (Instantiate(mi, methodArgs) is not { } made) continue;
                m = made;
            }
            else if (c.IsGenericMethodDefinition)
            {
                continue;
            }
            byCount.Add(m);
        }
        if (byCount.Count <= 1) return byCount;
        foreach (var m in byCount)
            if (ParametersMatch(m.GetParameters(), parameters, findType)) found.Add(m);
        return found.Count > 0 ? found : byCount;
    }

    /// <summary>The colon between the type and the method: the first one outside brackets.</summary>
    private static int TopLevelColon(string line)
    {
        var depth = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ':' && depth == 0) return i;
        }
        return -1;
    }

    private static List<string> SplitTopLevel(string s)
    {
        var parts = new List<string>();
        if (s.Length == 0) return parts;
        var depth = 0;
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0)
            {
                parts.Add(s[start..i]);
                start = i + 1;
            }
        }
        parts.Add(s[start..]);
        return parts;
    }

    /// <summary>A type at <paramref name="at"/>: a name, its type arguments in brackets, then any array ranks.</summary>
    private static Type? ParseType(string s, ref int at, Func<string, Type?> findType, out bool canon)
    {
        canon = false;
        var start = at;
        while (at < s.Length && s[at] is not ('[' or ']' or ',')) at++;
        var name = s[start..at];
        Type? type;
        if (name == Canon)
        {
            canon = true;
            type = typeof(object);
        }
        else if (Keywords.TryGetValue(name, out var keyword))
        {
            type = keyword;
        }
        else
        {
            type = findType(name);
        }
        if (at < s.Length && s[at] == '[' && at + 1 < s.Length && s[at + 1] is not (']' or ','))
        {
            if (ParseArgs(s, ref at, findType) is not { } args || type is null || !type.IsGenericTypeDefinition) return null;
            type = Instantiate(type, args);
        }
        while (type is not null && at < s.Length && s[at] == '[')
        {
            var rank = 1;
            at++;
            while (at < s.Length && s[at] == ',')
            {
                rank++;
                at++;
            }
            if (at >= s.Length || s[at] != ']') return null;
            at++;
            type = rank == 1 ? type.MakeArrayType() : type.MakeArrayType(rank);
        }
        return type;
    }

    /// <summary>Bracketed, comma-separated type arguments at <paramref name="at"/> (on its '[').</summary>
    private static Type[]? ParseArgs(string s, ref int at, Func<string, Type?> findType)
    {
        var args = new List<Type>();
        at++;
        while (true)
        {
            if (ParseType(s, ref at, findType, out _) is not { } arg) return null;
            args.Add(arg);
            if (at >= s.Length) return null;
            if (s[at] == ',')
            {
                at++;
                continue;
            }
            if (s[at] != ']') return null;
            at++;
            return args.ToArray();
        }
    }

    /// <summary>
    /// The definition made with these arguments; an argument that stood for shared code (object) is replaced by the
    /// parameter's base-class constraint when it has one. Null when the arguments do not meet the constraints.
    /// </summary>
    private static Type? Instantiate(Type definition, Type[] args)
    {
        var parameters = definition.GetGenericArguments();
        if (parameters.Length != args.Length) return null;
        try
        {
            return definition.MakeGenericType(MeetConstraints(parameters, args));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static MethodInfo? Instantiate(MethodInfo definition, Type[] args)
    {
        try
        {
            return definition.MakeGenericMethod(MeetConstraints(definition.GetGenericArguments(), args));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Type[] MeetConstraints(Type[] parameters, Type[] args)
    {
        var made = (Type[])args.Clone();
        for (var i = 0; i < made.Length; i++)
        {
            if (made[i] != typeof(object)) continue;
            foreach (var constraint in parameters[i].GetGenericParameterConstraints())
            {
                if (constraint.IsClass && !constraint.ContainsGenericParameters)
                {
                    made[i] = constraint;
                    break;
                }
            }
        }
        return made;
    }

    /// <summary>Whether each parameter is the type the runtime named (a by-ref as byref, a pointer as ptr, an enum as its underlying type).</summary>
    private static bool ParametersMatch(ParameterInfo[] actual, List<string> named, Func<string, Type?> findType)
    {
        for (var i = 0; i < actual.Length; i++)
        {
            var t = actual[i].ParameterType;
            var n = named[i];
            if (n == "byref" || n == "ptr")
            {
                if (n == "byref" ? !t.IsByRef : !(t.IsPointer || t.IsFunctionPointer)) return false;
                continue;
            }
            if (t.IsByRef || t.IsPointer) return false;
            if (t.IsEnum) t = Enum.GetUnderlyingType(t);
            var at = 0;
            if (ParseType(n, ref at, findType, out var canon) is not { } type || at != n.Length) return false;
            if (canon ? t.IsValueType : t != type) return false;
        }
        return true;
    }
}
