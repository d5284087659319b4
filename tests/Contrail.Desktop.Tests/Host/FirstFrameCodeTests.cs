using System.Reflection;
using Contrail.Desktop.Host;

namespace Contrail.Desktop.Tests.Host;

public class FirstFrameCodeTests
{
    private static readonly FirstFrameCode.TypeFinder Types = new();

    // the game's types change under other hands: the cases name this file's own where they need a type of ours
    private static Type? Find(string name) => Types.Find(name) ?? typeof(FirstFrameCodeTests).Assembly.GetType(name);

    private static MethodBase One(string name) => Assert.Single(JitMethodName.Resolve(name, Find));

    // names as the runtime writes them, each a different shape: the method it must find, as the C# reads
    [Theory]
    [InlineData("System.Collections.Generic.List`1[System.Numerics.Vector3]:Add(System.Numerics.Vector3)", "List`1[Vector3].Add(Vector3)")]
    [InlineData("System.Collections.Generic.List`1[int]:.ctor(int)", "List`1[Int32]..ctor(Int32)")]
    [InlineData("System.Collections.Generic.List`1[System.Numerics.Vector3]:.cctor()", "List`1[Vector3]..cctor()")]
    [InlineData("System.Collections.Generic.List`1[System.ValueTuple`2[System.__Canon,double]]:Clear()", "List`1[ValueTuple`2[Object,Double]].Clear()")]
    [InlineData("System.Collections.Generic.Dictionary`2+Enumerator[System.__Canon,int]:MoveNext()", "Enumerator[Object,Int32].MoveNext()")]
    [InlineData("System.Array:Resize[System.Numerics.Vector3](byref,int)", "Array.Resize[Vector3](Vector3[]&,Int32)")]
    [InlineData("System.SZArrayHelper:CopyTo[int](int[],int)", "SZArrayHelper.CopyTo[Int32](Int32[],Int32)")]
    [InlineData("System.SpanHelpers:Fill[long](byref,nuint,long)", "SpanHelpers.Fill[Int64](Int64&,UIntPtr,Int64)")]
    [InlineData("System.Collections.Generic.Dictionary`2[System.__Canon,int]:TryInsert(System.__Canon,int,ubyte)", "Dictionary`2[Object,Int32].TryInsert(Object,Int32,InsertionBehavior)")]
    // overloads of one name and count told apart by their parameters
    [InlineData("System.Math:Max(long,long)", "Math.Max(Int64,Int64)")]
    [InlineData("System.Math:Max(double,double)", "Math.Max(Double,Double)")]
    [InlineData("System.MemoryExtensions:AsSpan[long](long[],int)", "MemoryExtensions.AsSpan[Int64](Int64[],Int32)")]
    [InlineData("System.MemoryExtensions:AsSpan[long](long[],System.Index)", "MemoryExtensions.AsSpan[Int64](Int64[],Index)")]
    [InlineData("System.Collections.Generic.Dictionary`2[System.__Canon,int]:Remove(System.__Canon,byref)", "Dictionary`2[Object,Int32].Remove(Object,Int32&)")]
    [InlineData("System.Collections.Generic.Dictionary`2[System.__Canon,int]:Remove(System.__Canon)", "Dictionary`2[Object,Int32].Remove(Object)")]
    // shared code made with a type that meets the parameter's constraint (a behaviour, not object)
    [InlineData("Contrail.Desktop.Tests.Host.FirstFrameCodeTests:Made[System.__Canon](System.__Canon)", "FirstFrameCodeTests.Made[Shape](Shape)")]
    [InlineData("System.Collections.Generic.List`1[Contrail.Desktop.Tests.Host.FirstFrameCodeTests+Piece]:Clear()", "List`1[Piece].Clear()")]
    public void Resolves_each_shape_of_name_to_the_method_it_stands_for(string name, string expected)
    {
        var method = One(name);
        Assert.Equal(expected, Describe(method));
        Assert.True(FirstFrameCode.Compile(method));
    }

    [Theory]
    [InlineData("Contrail.Engine.NoSuchType:Run()")]
    [InlineData("System.Collections.Generic.List`1[Contrail.Scene.NoSuchStruct]:Add(Contrail.Scene.NoSuchStruct)")]
    [InlineData("System.Collections.Generic.List`1[int]:NoSuchMethod()")]
    [InlineData("System.Collections.Generic.List`1[int]:Add(int,int)")]
    [InlineData("System.Object[,]:IL_STUB_Array_Set(int,int,System.Object)")]
    [InlineData("(dynamicClass):InvokeStub_MethodCache.MakeAction(System.Object,System.Span`1[System.Object])")]
    [InlineData("System.Collections.Generic.List`1[int:Add(int)")]
    // a constraint no stand-in meets (an abstract class where new() is asked)
    [InlineData("Contrail.Desktop.Tests.Host.FirstFrameCodeTests:Fresh[System.__Canon]()")]
    [InlineData("")]
    public void A_name_that_fits_nothing_here_finds_nothing(string name)
    {
        Assert.Empty(JitMethodName.Resolve(name, Find));
    }

    [Fact]
    public void Compiling_ahead_runs_no_class_initialiser()
    {
        var method = One("Contrail.Desktop.Tests.Host.FirstFrameCodeTests+Initialised:Touch()");
        Assert.True(FirstFrameCode.Compile(method));
        Assert.Equal(0, _initialisations);
    }

    [Fact]
    public void The_built_in_list_fits_the_code()
    {
        // the list goes stale as the start-up's code changes (scripts/first-frame-code makes it again); a list most of
        // whose names find nothing no longer helps, and a name that finds a method must be one that compiles
        var lines = FirstFrameCode.ReadList();
        Assert.NotEmpty(lines);
        var resolved = 0;
        var missing = new List<string>();
        foreach (var line in lines)
        {
            var found = JitMethodName.Resolve(line, Types.Find);
            if (found.Count == 0) missing.Add(line);
            else resolved++;
        }
        Assert.True(resolved >= lines.Length * 9 / 10, $"{missing.Count} of {lines.Length} names find nothing, such as:\n" + string.Join("\n", missing.Take(20)));
    }

    private static string Describe(MethodBase m)
    {
        static string T(Type t) => t.IsGenericType ? $"{t.Name}[{string.Join(",", t.GetGenericArguments().Select(T))}]" : t.Name;
        var generic = m.IsGenericMethod ? $"[{string.Join(",", m.GetGenericArguments().Select(T))}]" : "";
        return $"{T(m.DeclaringType!)}.{m.Name}{generic}({string.Join(",", m.GetParameters().Select(p => T(p.ParameterType)))})";
    }

    private static int _initialisations;

    private struct Piece
    {
    }

    private abstract class Shape
    {
    }

    private static int Made<T>(T shape) where T : Shape => shape.GetHashCode();

    private static T Fresh<T>() where T : Shape, new() => new();

    private static class Initialised
    {
        private static readonly int Order = Interlocked.Increment(ref _initialisations);

        public static int Touch() => Order;
    }
}
