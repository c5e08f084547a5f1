using System.Diagnostics;

namespace Pipebloom.Game.Tests.Content.Support;

/// <summary>Things that are not regular files, put where a content file belongs.</summary>
internal static class OddFiles
{
    /// <summary>"folder", "named pipe" (made by mkfifo) or "link to a device" (a link to /dev/null) at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such odd file");
        }
    }
}
