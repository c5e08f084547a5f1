namespace Pipebloom.Desktop.Platform;

/// <summary>
/// One game to a data folder: a lock file in the folder, held open without sharing for the whole run.
/// The system lets go of it when the process ends, however it ends, so a game that was killed never
/// keeps the next one out. Two games on one folder would each offer the day's gift and credit it, and
/// each overwrite the other's progress.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "pipebloom.lock";

    // How .NET tells that another holder has the file: ERROR_SHARING_VIOLATION on Windows; on Unix,
    // where FileShare.None is an advisory lock, the lock's EWOULDBLOCK (11 on Linux, 35 on macOS).
    private static readonly int HeldCode = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsMacOS() ? 35 : 11;

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> true when another game holds
    /// it; null with it false when no lock can be kept there at all (a folder that cannot be written),
    /// where the run goes on unlocked, as its settings then live in memory anyway.
    /// </summary>
    public static InstanceLock? Take(string dataFolder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(dataFolder);
            var file = new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return new InstanceLock(file);
        }
        catch (IOException ex) when (ex.HResult == HeldCode)
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
