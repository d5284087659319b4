namespace Contrail.Bench;

public static class Program
{
    public static int Main(string[] args) => args.Length > 0 && args[0] == "scene" ? SceneBench.Run(args) : 0;
}
