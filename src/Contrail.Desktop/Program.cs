/*
 * Hands the arguments to ContrailCommandLine and returns its result as exit code.
 */
using Contrail.Desktop.Cli;

namespace Contrail.Desktop;

public static class Program
{
    public static int Main(string[] args) => ContrailCommandLine.Run(args, ownsProcess: true);
}
