using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, as the window system reports them.
/// </summary>
/// <remarks>
/// raylib keeps only each button's latest state, read once a frame, so a press and a release that
/// both arrive between two frames (a touchpad tap, a quick click on a slow frame) leave no trace.
/// The window system's own button callback does see both. raylib links its window system in
/// without exporting it, but its library keeps a symbol table, so the setter of that callback is
/// found there by name; the callback installed records each event and then hands it on to raylib's,
/// which goes on working as before. Where the setter cannot be found (another build of the library,
/// another platform), <see cref="Installed"/> stays false and the caller polls raylib's state.
/// </remarks>
internal static unsafe class ButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly Queue<(Vector2 WindowPoint, bool Pressed)> Pending = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> _raylibCallback;

    /// <summary>Whether events are being recorded; false means the caller must poll.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button callback. Call once, after the window is open, on the main thread.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return Installed;
        }

        var setter = WindowSystemFunction("glfwSetMouseButtonCallback");
        var window = Raylib.GetWindowHandle();
        if (setter == IntPtr.Zero || window == null)
        {
            return false;
        }

        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
        _raylibCallback = set((IntPtr)window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Hands over, oldest first, the presses and releases recorded since the last call.</summary>
    public static bool TryTake(out Vector2 windowPoint, out bool pressed)
    {
        if (Pending.TryDequeue(out var next))
        {
            (windowPoint, pressed) = next;
            return true;
        }

        (windowPoint, pressed) = (default, false);
        return false;
    }

    // Runs inside raylib's event polling, on the main thread. raylib has already taken every cursor
    // movement that came before this event, so its mouse position is where the button changed.
    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            Pending.Enqueue((Raylib.GetMousePosition(), action == Press));
        }

        if (_raylibCallback != null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The address of a function inside the loaded raylib library that it does not export, or zero.</summary>
    private static IntPtr WindowSystemFunction(string name)
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.GetWindowHandle), out var exported)
            || dladdr(exported, out var info) == 0
            || Marshal.PtrToStringUTF8(info.FileName) is not { } path)
        {
            return IntPtr.Zero;
        }

        // The exported function is looked up the same way as a check that the table and the loaded
        // library agree; a mismatch means the file on disk is not the one in memory.
        var symbols = ElfSymbols.Read(path, [name, nameof(Raylib.GetWindowHandle)]);
        if (!symbols.TryGetValue(name, out var offset) || !symbols.TryGetValue(nameof(Raylib.GetWindowHandle), out var check)
            || info.Base + (nint)check != exported)
        {
            return IntPtr.Zero;
        }

        return info.Base + (nint)offset;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int dladdr(IntPtr address, out DlInfo info);

    /// <summary>Function symbols of a 64-bit little-endian ELF shared library, by name, as offsets from its load address.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;
        private const int FunctionType = 2;

        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> wanted)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return found;
            }

            // "\x7fELF", 64-bit, little-endian.
            if (file.Length < 64 || file[0] != 0x7f || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
            {
                return found;
            }

            var span = file.AsSpan();
            var sectionsAt = (long)U64(span, 0x28);
            var sectionSize = U16(span, 0x3a);
            var sectionCount = U16(span, 0x3c);
            for (var s = 0; s < sectionCount; s++)
            {
                var header = At(span, sectionsAt + (s * sectionSize), 64);
                if (header.IsEmpty || U32(header, 4) != SymbolTable)
                {
                    continue;
                }

                var strings = At(span, sectionsAt + ((long)U32(header, 40) * sectionSize), 64);
                if (strings.IsEmpty)
                {
                    return found;
                }

                var names = At(span, (long)U64(strings, 24), (long)U64(strings, 32));
                var table = At(span, (long)U64(header, 24), (long)U64(header, 32));
                for (var offset = 0; offset + 24 <= table.Length; offset += 24)
                {
                    var symbol = table.Slice(offset, 24);
                    var nameAt = (int)U32(symbol, 0);
                    if ((symbol[4] & 0xf) != FunctionType || nameAt >= names.Length)
                    {
                        continue;
                    }

                    var rest = names[nameAt..];
                    var name = System.Text.Encoding.UTF8.GetString(rest[..Math.Max(0, rest.IndexOf((byte)0))]);
                    if (wanted.Contains(name))
                    {
                        found[name] = U64(symbol, 8);
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> At(ReadOnlySpan<byte> file, long start, long length) =>
            start >= 0 && length >= 0 && start + length <= file.Length ? file.Slice((int)start, (int)length) : default;

        private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);

        private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);

        private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
    }
}
