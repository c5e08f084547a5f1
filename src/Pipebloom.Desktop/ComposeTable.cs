using System.Runtime.InteropServices;

namespace Pipebloom.Desktop;

/// <summary>
/// X's compose table, which the window system's input method reads from the locale (thousands of
/// lines, about 15 ms) while the window opens. It is only for composing typed characters from
/// dead keys and sequences, and this game reads keys, never typed text, so the window opens with
/// an empty table instead (<c>XCOMPOSEFILE</c> naming an empty file).
/// </summary>
/// <remarks>
/// The variable is set in the process's own environment just for the window's opening and taken
/// away once it is open. The runtime's copy of the environment, which programs the game starts (a
/// browser, the reminders' timers) are given, never holds it, so their typing is untouched. A
/// compose file the player names is left as it is, and an input method server (as desktops run
/// for other scripts) reads no compose table anyway.
/// </remarks>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string EmptyTable = "/dev/null";

    /// <summary>The empty table while the returned scope lasts, where the window system is X's and the player names no table of their own.</summary>
    public static IDisposable EmptyWhileOpening()
    {
        // The runtime copies the environment the first time it is listed, and keeps that copy; it is
        // listed here, before the variable is set, so that the copy never holds it.
        _ = Environment.GetEnvironmentVariables();
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))
            || !File.Exists(EmptyTable)
            || setenv(Variable, EmptyTable, 0) != 0)
        {
            return Unchanged.Instance;
        }

        return new Restore();
    }

    /// <summary>The variable as the process's own environment holds it, which is what the X library reads.</summary>
    internal static string? ProcessValue() => Marshal.PtrToStringUTF8(getenv(Variable));

    private sealed class Restore : IDisposable
    {
        private bool _restored;

        public void Dispose()
        {
            if (!_restored)
            {
                _restored = true;
                _ = unsetenv(Variable);
            }
        }
    }

    private sealed class Unchanged : IDisposable
    {
        public static readonly Unchanged Instance = new();

        public void Dispose()
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
