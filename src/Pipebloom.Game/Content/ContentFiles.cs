using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pipebloom.Game.Content;

/// <summary>What the readers of authored JSON files share.</summary>
internal static class ContentJson
{
    /// <summary>
    /// The properties of a JSON object by name. A name not in <paramref name="known"/> is handed to
    /// <paramref name="unknown"/>, and one the object gives twice to <paramref name="repeated"/>; both
    /// are expected to throw with the reader's own words. A name that is not valid text reads as U+FFFD.
    /// </summary>
    public static Dictionary<string, JsonElement> Properties(JsonElement element, IReadOnlyCollection<string> known, Action<string> unknown, Action<string> repeated)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                name = "\uFFFD";
            }

            if (!known.Contains(name, StringComparer.Ordinal))
            {
                unknown(name);
            }

            if (!fields.TryAdd(name, property.Value))
            {
                repeated(name);
            }
        }

        return fields;
    }
}

/// <summary>Reading authored files whole, with the reasons a designer can act on when they cannot be read.</summary>
internal static class ContentFiles
{
    /// <summary>
    /// The file's bytes, no more than one chunk past <paramref name="maxBytes"/>, so a huge or endless
    /// file is refused unread; a file that cannot be read throws what <paramref name="cannotRead"/> makes of the reason.
    /// Only a regular file (or a link to one) is opened: a folder, a named pipe or a device in a file's
    /// place is refused before any opening, since opening a pipe for reading waits for a writer that never comes.
    /// </summary>
    public static byte[] Read(string path, int maxBytes, Func<string, Exception> cannotRead)
    {
        if (NotAFile(path) is { } what)
        {
            throw cannotRead($"the file cannot be read: it is {what}, not a file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while (buffer.Length <= maxBytes && (read = stream.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw cannotRead("the file cannot be read: it is missing, or a link to a file that is not there");
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            throw cannotRead("the file cannot be read: it is a folder, not a file");
        }
        catch (UnauthorizedAccessException)
        {
            throw cannotRead("the file cannot be read: permission is denied");
        }
        catch (IOException ex)
        {
            throw cannotRead($"the file cannot be read: {ex.Message}");
        }
    }

    /// <summary>
    /// What stands at <paramref name="path"/>, following links, when it is something other than a
    /// regular file: "a folder", "a named pipe (FIFO)", "a device", "a socket"; null for a regular file,
    /// for nothing (the opening tells that) and where the kind cannot be learnt.
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        // .NET reports a pipe or a device as a normal file (FileAttributes.Normal, length 0), so on
        // Linux the kind comes from the system itself.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        return UnixKind.Of(path) switch
        {
            UnixKind.Regular or UnixKind.Folder or null => null,
            UnixKind.Fifo => "a named pipe (FIFO)",
            UnixKind.CharacterDevice or UnixKind.BlockDevice => "a device",
            UnixKind.Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The file type bits of a Linux file mode (S_IFMT and its kinds).</summary>
    private static class UnixKind
    {
        public const int Fifo = 0x1000;
        public const int CharacterDevice = 0x2000;
        public const int Folder = 0x4000;
        public const int BlockDevice = 0x6000;
        public const int Regular = 0x8000;
        public const int Socket = 0xC000;

        private const int TypeMask = 0xF000;
        private const int CurrentFolder = -100;
        private const uint WantType = 0x1;

        // struct statx is laid out the same on every Linux architecture; stx_mode is the 16 bits at 28.
        private const int StatxSize = 256;
        private const int ModeOffset = 28;

        /// <summary>The kind of what <paramref name="path"/> names, links followed; null when it cannot be learnt.</summary>
        public static int? Of(string path)
        {
            var buffer = new byte[StatxSize];
            try
            {
                if (statx(CurrentFolder, path, 0, WantType, buffer) != 0)
                {
                    return null;
                }
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library older than statx (glibc 2.28): the opening is left to tell.
                return null;
            }

            return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        }

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
