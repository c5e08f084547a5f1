using System.Globalization;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Game.Levels;

/// <summary>
/// The level files of a folder. Making one starts listing them on a worker thread (listing and
/// sorting them costs a start-up's main thread some milliseconds), and <see cref="Files"/> waits for
/// the listing; <see cref="StartChecking"/> reads and
/// checks them all on a worker thread, in number order, stopping at the first bad one, so a start-up
/// does not wait for them before its first frame. The main thread takes the outcome at a point of its
/// choosing (<see cref="WaitForCheck"/>, <see cref="Get"/>), waiting there if the worker is not done;
/// the worker touches nothing but the files and its own result.
/// </summary>
public sealed class LevelCatalog
{
    public const string Prefix = "level";

    private readonly Lock _gate = new();
    private readonly Task<IReadOnlyList<(int Number, string Path)>> _listing;
    private Task<Outcome>? _check;

    public LevelCatalog(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        _listing = Task.Run(() => List(folder));
    }

    public string Folder { get; }

    /// <summary>Files named level&lt;number&gt;.json, by number; any thread, waiting for the listing if need be.</summary>
    public IReadOnlyList<(int Number, string Path)> Files => _listing.GetAwaiter().GetResult();

    /// <summary>The check has ended: every file was read, or a bad one stopped it.</summary>
    public bool IsChecked => _check is { IsCompleted: true };

    /// <summary>Files named level&lt;number&gt;.json in <paramref name="folder"/>, by number; none when there is no such folder.</summary>
    public static IReadOnlyList<(int Number, string Path)> List(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        // Every entry of the name, not only files: a folder or a pipe in a level's place is then
        // refused by the check, instead of the level going missing and a player stored there stuck.
        return Directory.EnumerateFileSystemEntries(folder, Prefix + "*.json")
            .Select(path => (Number: int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1, Path: path))
            .Where(f => f.Number > 0)
            .OrderBy(f => f.Number)
            .ToList();
    }

    /// <summary>Any thread. The first call starts reading the files on a worker thread; later calls do nothing.</summary>
    public void StartChecking()
    {
        lock (_gate)
        {
            _check ??= Task.Run(ReadAll);
        }
    }

    /// <summary>
    /// Waits for the check (starting it if nobody has) and gives the first bad file's fault, or null
    /// when every file is good. An error that is no fault of a file is thrown here.
    /// </summary>
    public ContentFileException? WaitForCheck() => Wait().Fault;

    /// <summary>The checked file of level <paramref name="number"/>, once the check is over; a bad file anywhere is thrown here.</summary>
    public LevelFile Get(int number)
    {
        var outcome = Wait();
        if (outcome.Fault is { } fault)
        {
            throw fault;
        }

        for (var i = 0; i < Files.Count; i++)
        {
            if (Files[i].Number == number)
            {
                return outcome.Levels[i];
            }
        }

        throw new ArgumentOutOfRangeException(nameof(number), number, $"there is no level file for {number} in the catalog");
    }

    private Outcome Wait()
    {
        StartChecking();
        return _check!.GetAwaiter().GetResult();
    }

    // Worker thread: reads only the files, and hands back a result that nothing else holds yet.
    private Outcome ReadAll()
    {
        var levels = new LevelFile[Files.Count];
        for (var i = 0; i < Files.Count; i++)
        {
            try
            {
                levels[i] = LevelFile.Load(Files[i].Path);
            }
            catch (ContentFileException fault)
            {
                StartupTrace.Mark("level file fault " + Path.GetFileName(Files[i].Path));
                return new Outcome([], fault);
            }

            StartupTrace.Mark("level file read " + Path.GetFileName(Files[i].Path));
        }

        StartupTrace.Mark("level files checked");
        return new Outcome(levels, null);
    }

    private sealed record Outcome(LevelFile[] Levels, ContentFileException? Fault);
}
