using System.ComponentModel;
using System.Diagnostics;

namespace Pipebloom.Engine.Tests.Settings;

/// <summary>
/// Makes a file or folder refuse writes for whoever runs the tests, root included, and gives it
/// back on dispose. The immutable attribute (<c>chattr +i</c>) stops root too, and even writes
/// through a file that is already open; where it cannot be set (no chattr, no CAP_LINUX_IMMUTABLE,
/// a file system without it) a user other than root falls back to losing the write bits, which
/// only stops a file from being opened for writing. Root ignores write bits, so there is no
/// fallback for root.
/// </summary>
internal sealed class Unwritable : IDisposable
{
    private static readonly Lazy<bool> ImmutableWorks = new(ProbeImmutable);

    private readonly string _path;
    private readonly UnixFileMode? _mode;

    private Unwritable(string path, UnixFileMode? mode)
    {
        _path = path;
        _mode = mode;
    }

    /// <summary>Why this machine cannot make a path unwritable as the test needs, or null when it can.</summary>
    public static string? Unavailable(bool evenWhenOpen)
    {
        if (!OperatingSystem.IsLinux())
            return "write protection is set up the Linux way";
        if (ImmutableWorks.Value)
            return null;
        if (evenWhenOpen)
            return "stopping writes through a file already open needs the immutable attribute (chattr +i as root or with CAP_LINUX_IMMUTABLE, on a file system that has it)";
        return Environment.IsPrivilegedProcess
            ? "root writes whatever the write bits say, and the immutable attribute (chattr +i) cannot be set here"
            : null;
    }

    public static Unwritable Make(string path)
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException(Unavailable(evenWhenOpen: false));
        if (ImmutableWorks.Value)
        {
            Chattr("+i", path);
            return new Unwritable(path, null);
        }

        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new Unwritable(path, mode);
    }

    public void Dispose()
    {
        if (_mode is { } mode && OperatingSystem.IsLinux())
            File.SetUnixFileMode(_path, mode);
        else
            Chattr("-i", _path);
    }

    private static bool ProbeImmutable()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        var probe = Path.Combine(Path.GetTempPath(), "pipebloom-tests", "immutable-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(probe)!);
        File.WriteAllText(probe, "");
        try
        {
            if (!TryChattr("+i", probe))
                return false;
            var stopped = false;
            try
            {
                File.AppendAllText(probe, "x");
            }
            catch (UnauthorizedAccessException)
            {
                stopped = true;
            }

            Chattr("-i", probe);
            return stopped;
        }
        finally
        {
            File.Delete(probe);
        }
    }

    private static void Chattr(string change, string path)
    {
        if (!TryChattr(change, path))
            throw new InvalidOperationException($"chattr {change} {path} failed");
    }

    private static bool TryChattr(string change, string path)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(path);
        try
        {
            using var chattr = Process.Start(start)!;
            chattr.StandardOutput.ReadToEnd();
            chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a path made unwritable; skipped, with the reason, where this machine cannot.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class UnwritableFactAttribute : FactAttribute
{
    public UnwritableFactAttribute(bool evenWhenOpen = false)
    {
        if (Unwritable.Unavailable(evenWhenOpen) is { } reason)
            Skip = reason;
    }
}

/// <summary>The table form of <see cref="UnwritableFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class UnwritableTheoryAttribute : TheoryAttribute
{
    public UnwritableTheoryAttribute(bool evenWhenOpen = false)
    {
        if (Unwritable.Unavailable(evenWhenOpen) is { } reason)
            Skip = reason;
    }
}
