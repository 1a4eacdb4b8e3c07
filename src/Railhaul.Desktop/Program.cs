using System.Reflection;
using Railhaul.Desktop.Cli;

namespace Railhaul.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.In, Console.Out, Console.Error);

    /// <summary>The version of this build, as <c>--version</c> prints it.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(Program).Assembly;
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";

            // The SDK appends the commit after a '+'; players only need the release number.
            var plus = version.IndexOf('+');
            return plus > 0 ? version[..plus] : version;
        }
    }

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error) =>
        CommandLine.Run(args, new Terminal(input, output, error));
}
