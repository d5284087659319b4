using System.Reflection;
using System.Runtime.CompilerServices;

namespace Contrail.Desktop.Host;

/// <summary>
/// Compiles, on two background threads from the executable's first moment, the methods the way to the first window
/// frame compiles that no ReadyToRun image holds: the framework's generic types and methods made over the game's
/// types and over value types (List&lt;Vector3&gt;, Dictionary&lt;ChunkKey, …&gt;, Option&lt;int?&gt;), which an image may
/// only hold for code of its own. Some 400 of them were compiled one by one on the threads that met them (about 100 ms
/// of compiling on the main and the building threads); here they are ready, or being made, by the time those threads
/// get there. The list (<c>first-frame-code.txt</c>, made by <c>scripts/first-frame-code</c>) holds the runtime's names
/// of those methods in the order they were first needed; a name that no longer fits the code finds nothing and is
/// left out. It only compiles: nothing is run, no class is initialised, so the game plays exactly the same.
/// </summary>
internal static class FirstFrameCode
{
    private const string ListName = "Contrail.Desktop.first-frame-code.txt";

    /// <summary>The environment variable that turns it off (<c>0</c>): the list is made from a run without it.</summary>
    public const string Switch = "CONTRAIL_FIRST_FRAME_CODE";

    private static readonly ManualResetEventSlim ListRead = new();
    private static int _started;
    private static int _next;
    private static string[] _lines = Array.Empty<string>();
    private static TypeFinder? _types;

    /// <summary>
    /// Starts the threads once per process; later calls, and a run with the switch at 0, do nothing (nor run
    /// <paramref name="aside"/>). The caller starts one thread only (a start waits for the thread to run, which a
    /// loaded machine makes slow); that one starts the other. <paramref name="aside"/> is other start-up work that
    /// needs no window and no options, run first on the second thread.
    /// </summary>
    public static void Begin(Action? aside = null)
    {
        if (Environment.GetEnvironmentVariable(Switch) == "0" || Interlocked.Exchange(ref _started, 1) == 1) return;
        _aside = aside;
        new Thread(Work) { IsBackground = true, Name = "first-frame code" }.Start(true);
    }

    private static Action? _aside;

    /// <summary>The list's lines, as built into the executable.</summary>
    public static string[] ReadList()
    {
        using var stream = typeof(FirstFrameCode).Assembly.GetManifestResourceStream(ListName);
        if (stream is null) return Array.Empty<string>();
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            line = line.Trim();
            if (line.Length > 0 && line[0] != '#') lines.Add(line);
        }
        return lines.ToArray();
    }

    private static void Work(object? reads)
    {
        if (reads is true)
        {
            // the first thread reads the list; the other waits for it rather than read it again
            new Thread(Work) { IsBackground = true, Name = "first-frame code" }.Start(false);
            try
            {
                _types = new TypeFinder();
                _lines = ReadList();
            }
            finally
            {
                ListRead.Set();
            }
        }
        else
        {
            try
            {
                _aside?.Invoke();
            }
            catch (Exception)
            {
                // the work aside is only ahead of its time: where it is needed, it is done again (and fails there)
            }
            // the console's writers are made here meanwhile: the log's first line (on the building thread) finds them
            _ = Console.Out;
            _ = Console.Error;
            ListRead.Wait();
        }
        var types = _types;
        if (types is null) return;
        // the threads take the lines in turn, so the earliest needed are made first
        for (var i = Interlocked.Increment(ref _next) - 1; i < _lines.Length; i = Interlocked.Increment(ref _next) - 1)
        {
            List<MethodBase> methods;
            try
            {
                methods = JitMethodName.Resolve(_lines[i], types.Find);
            }
            catch (Exception)
            {
                // a type that cannot be loaded here: its code is compiled where it is first used, as it always was
                continue;
            }
            for (var m = 0; m < methods.Count; m++) Compile(methods[m]);
        }
    }

    /// <summary>Compiles one method without running it or its class's initialiser; false when it cannot be compiled ahead.</summary>
    public static bool Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            // one instantiation for the class and the method together: the class's arguments, then the method's
            var args = new List<Type>();
            if (m.DeclaringType is { IsGenericType: true } declaring) args.AddRange(declaring.GetGenericArguments());
            if (m.IsGenericMethod) args.AddRange(m.GetGenericArguments());
            if (args.Count == 0)
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            else
            {
                var handles = new RuntimeTypeHandle[args.Count];
                for (var i = 0; i < handles.Length; i++) handles[i] = args[i].TypeHandle;
                RuntimeHelpers.PrepareMethod(m.MethodHandle, handles);
            }
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Types by their full name, looked for in the framework's core and the game's own assemblies, then in the assembly
    /// named by the longest start of the name that names one the process can load (System.Collections.Generic.Stack`1
    /// in System.Collections), then in those the game's assemblies reference. Assemblies are loaded only as a name asks.
    /// The threads share one finder.
    /// </summary>
    internal sealed class TypeFinder
    {
        private readonly Dictionary<string, Type?> _found = new();
        private readonly Dictionary<string, Assembly?> _loaded = new();
        private readonly List<Assembly> _first = new();
        private readonly List<string> _referenced = new();
        private readonly HashSet<string> _loadable = new();

        public TypeFinder()
        {
            Assembly[] own = { typeof(Engine.Runtime).Assembly, typeof(Contrail.GamePlay).Assembly, typeof(FirstFrameCode).Assembly };
            _first.Add(typeof(object).Assembly);
            _first.AddRange(own);
            foreach (var a in own)
                foreach (var r in a.GetReferencedAssemblies())
                    if (r.Name is { } n && !_referenced.Contains(n)) _referenced.Add(n);
            // the names the process can load without a search: the framework's and the application's own
            if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string paths)
                foreach (var path in paths.Split(Path.PathSeparator))
                    _loadable.Add(Path.GetFileNameWithoutExtension(path));
        }

        public Type? Find(string fullName)
        {
            lock (_found) return FindLocked(fullName);
        }

        private Type? FindLocked(string fullName)
        {
            if (_found.TryGetValue(fullName, out var known)) return known;
            Type? type = null;
            for (var i = 0; i < _first.Count && type is null; i++) type = _first[i].GetType(fullName);
            // a nested type's name begins with its outer type's: only the namespace part can name an assembly
            var plus = fullName.IndexOf('+');
            var outer = plus < 0 ? fullName : fullName[..plus];
            for (var dot = outer.LastIndexOf('.'); type is null && dot > 0; dot = outer.LastIndexOf('.', dot - 1))
                type = Load(outer[..dot])?.GetType(fullName);
            for (var i = 0; i < _referenced.Count && type is null; i++) type = Load(_referenced[i])?.GetType(fullName);
            _found[fullName] = type;
            return type;
        }

        private Assembly? Load(string name)
        {
            if (_loaded.TryGetValue(name, out var known)) return known;
            Assembly? a = null;
            if (_loadable.Contains(name))
            {
                try
                {
                    a = Assembly.Load(name);
                }
                catch (Exception)
                {
                    // not loadable after all: its types stay unfound
                }
            }
            _loaded[name] = a;
            return a;
        }
    }
}
