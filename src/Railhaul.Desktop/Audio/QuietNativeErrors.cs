using System.Runtime.InteropServices;

namespace Railhaul.Desktop.Audio;

/// <summary>
/// Points the process's native standard error at /dev/null for a while: the sound libraries print dozens of lines
/// there when no sound card answers, which say nothing a player can act on. Managed writes are not affected.
/// </summary>
internal sealed partial class QuietNativeErrors : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private int _saved = -1;

    private QuietNativeErrors(bool quiet)
    {
        if (!quiet || (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()))
        {
            return;
        }

        var nowhere = Open("/dev/null", WriteOnly);
        if (nowhere < 0)
        {
            return;
        }

        Console.Error.Flush();
        _saved = Dup(StandardError);
        if (_saved >= 0 && Dup2(nowhere, StandardError) < 0)
        {
            Close(_saved);
            _saved = -1;
        }

        Close(nowhere);
    }

    /// <summary>Quiet until disposed; with <paramref name="quiet"/> false, or off Unix, it changes nothing.</summary>
    public static IDisposable Begin(bool quiet) => new QuietNativeErrors(quiet);

    public void Dispose()
    {
        if (_saved < 0)
        {
            return;
        }

        Dup2(_saved, StandardError);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
