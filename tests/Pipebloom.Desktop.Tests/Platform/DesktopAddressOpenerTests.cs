using System.Runtime.Versioning;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The desktop's opener of addresses, started against a script that stands in for xdg-open and writes down how it was called.</summary>
[SupportedOSPlatform("linux")]
public sealed class DesktopAddressOpenerTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A stand-in opener: it reads its input to the end (an opener given the game's own input would
    /// wait here for ever), then writes its argument count and each argument on a line of its own
    /// into "argv.PID", whole or not at all. <paramref name="then"/> runs after that.
    /// </summary>
    private string Script(string name = "xdg-open", string then = "exit 0")
    {
        var path = Path.Combine(_folder.Path, name);
        File.WriteAllText(path, $$"""
            #!/bin/sh
            cat >/dev/null
            out="$(dirname "$0")/argv.$$"
            { printf '%s\n' "$#"; for a in "$@"; do printf '%s\n' "$a"; done; } >"$out.part"
            mv "$out.part" "$out"
            {{then}}

            """);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>Each call the stand-in recorded so far: its arguments, without the count it wrote first (which must match).</summary>
    private List<string[]> Calls()
    {
        var calls = new List<string[]>();
        foreach (var file in Directory.GetFiles(_folder.Path, "argv.*").Where(f => !f.EndsWith(".part", StringComparison.Ordinal)))
        {
            var lines = File.ReadAllText(file).Split('\n')[..^1];
            Assert.Equal(lines.Length - 1, int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture));
            calls.Add(lines[1..]);
        }

        return calls;
    }

    /// <summary>
    /// Opens through <paramref name="opener"/>. The stand-in was written a moment ago: a program
    /// another test of this process starts in that moment carries the open file into its fork until
    /// it runs, and the system refuses to run a file open for writing ("Text file busy"), so that
    /// refusal is tried again. Only a test that writes its own program meets it.
    /// </summary>
    private static AddressOpening Open(DesktopAddressOpener opener, string address)
    {
        var opening = opener.Open(address);
        for (var attempt = 1; !opening.IsOpened && opening.Refusal?.Contains("Text file busy", StringComparison.Ordinal) == true && attempt < 40; attempt++)
        {
            Thread.Sleep(25);
            opening = opener.Open(address);
        }

        return opening;
    }

    /// <summary>Opens through <paramref name="opener"/> and waits, bounded, until the started program ended and was reaped.</summary>
    private static DesktopAddressOpener.Ending OpenAndWait(DesktopAddressOpener opener, string address, out AddressOpening opening)
    {
        var ended = new TaskCompletionSource<DesktopAddressOpener.Ending>(TaskCreationOptions.RunContinuationsAsynchronously);
        opener.Ended = e => ended.TrySetResult(e);
        opening = Open(opener, address);
        Assert.True(opening.IsOpened, opening.Refusal);
        Assert.True(ended.Task.Wait(Bound), $"the opener did not end within {Bound.TotalSeconds} s");
        return ended.Task.Result;
    }

    /// <summary>Addresses a shell would split, expand or run a command from, and where they arrive (null: as they are).</summary>
    [LinuxTheory]
    [InlineData("https://example.com/search?q=pipes&lang=en;x=$HOME&y=$(id)", null)]
    [InlineData("https://example.com/?a=1&b=2;c=$1&d=$PATH:$0", null)]
    [InlineData("http://example.com/'quoted'*?x=%20%22&;#top", null)]
    [InlineData("https://example.com/a;b&c%7Cd!x", null)]
    [InlineData("market://details?id=com.larkspire.tidewright", "https://play.google.com/store/apps/details?id=com.larkspire.tidewright")]
    public void The_address_arrives_as_exactly_one_argument_byte_for_byte(string address, string? arrives)
    {
        var expected = arrives ?? address;
        var opener = new DesktopAddressOpener(Script());

        var ending = OpenAndWait(opener, address, out var opening);

        Assert.Equal(AddressOpening.OpenedAs(expected), opening);
        Assert.Equal(0, ending.ExitCode);
        var call = Assert.Single(Calls());
        Assert.Equal([expected], call);
    }

    /// <summary>Addresses that a shell, or the opener itself, would read as more than an address.</summary>
    [LinuxTheory]
    [InlineData("https://example.com/`touch pwned`")]
    [InlineData("https://example.com/ ; touch pwned")]
    [InlineData("https://example.com/?q=$(touch pwned) x")]
    [InlineData("https://example.com/|touch pwned")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("-x")]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://player:secret@example.com/")]
    [InlineData("")]
    [InlineData(null)]
    public void A_hostile_address_never_starts_the_program(string? address)
    {
        var opener = new DesktopAddressOpener(Script());

        var opening = opener.Open(address);

        Assert.Equal(WebAddress.Check(address), opening);
        Assert.False(opening.IsOpened);
        // A harmless address after it starts the program once, and only that one is seen.
        OpenAndWait(opener, "https://example.com/", out _);
        Assert.Equal(["https://example.com/"], Assert.Single(Calls()));
        Assert.False(File.Exists(Path.Combine(_folder.Path, "pwned")));
    }

    /// <summary>An opener that is not there or cannot run, set up in the temp folder; what the refusal has to say.</summary>
    [LinuxTheory]
    [InlineData("missing", "does not exist")]
    [InlineData("folder", "does not exist")]
    [InlineData("not executable", "could not be started")]
    [InlineData("not a program", "could not be started")]
    [InlineData("none", "is not on PATH")]
    public void An_opener_that_is_missing_or_cannot_start_is_a_refusal_not_an_exception(string setup, string reason)
    {
        var path = Path.Combine(_folder.Path, "xdg-open");
        switch (setup)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "not executable":
                File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "not a program":
                File.WriteAllBytes(path, [0x7f, (byte)'E', (byte)'L', (byte)'F', 0, 0, 0, 0]);
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                break;
        }

        var opener = setup == "none" ? DesktopAddressOpener.FromPath(_folder.Path) : new DesktopAddressOpener(path);

        var opening = opener.Open("https://example.com/");

        Assert.False(opening.IsOpened);
        Assert.Contains(reason, opening.Refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// A PATH of folders (a: an executable opener, n: a file of its name that is not executable,
    /// d: a folder of its name, e: nothing, r: a relative folder, "": an empty entry), and which
    /// folder's opener is found (-1: none).
    /// </summary>
    [LinuxTheory]
    [InlineData("a", 0)]
    [InlineData("ea", 1)]
    [InlineData("naa", 1)]
    [InlineData("da", 1)]
    [InlineData("nde", -1)]
    [InlineData("", -1)]
    [InlineData("r", -1)]
    public void The_opener_is_the_first_executable_of_its_name_on_the_path(string folders, int found)
    {
        var entries = new List<string>();
        for (var i = 0; i < folders.Length; i++)
        {
            if (folders[i] == 'r')
            {
                entries.Add(Path.GetRelativePath(Environment.CurrentDirectory, _folder.Path));
                Script();
                continue;
            }

            var folder = Path.Combine(_folder.Path, $"{i}");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "xdg-open");
            switch (folders[i])
            {
                case 'a':
                    File.WriteAllText(file, "#!/bin/sh\n");
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                    break;
                case 'n':
                    File.WriteAllText(file, "#!/bin/sh\n");
                    break;
                case 'd':
                    Directory.CreateDirectory(file);
                    break;
            }

            entries.Add(folder);
        }

        var searchPath = string.Join(Path.PathSeparator, entries.Prepend(""));

        Assert.Equal(found < 0 ? null : Path.Combine(_folder.Path, $"{found}", "xdg-open"), DesktopAddressOpener.FindOnPath("xdg-open", searchPath));
    }

    [LinuxFact]
    public void The_desktops_opener_found_on_the_path_is_the_one_started()
    {
        Script(DesktopAddressOpener.OpenerName!);

        OpenAndWait(DesktopAddressOpener.FromPath($"/nonexistent-folder{Path.PathSeparator}{_folder.Path}"), "https://example.com/found", out _);

        Assert.Equal(["https://example.com/found"], Assert.Single(Calls()));
    }

    /// <summary>How the stand-in ends, and the warning the game's log gets (null: none).</summary>
    [LinuxTheory]
    [InlineData("exit 0", null)]
    [InlineData("exit 4", "xdg-open exited with 4")]
    [InlineData("echo 'xdg-open: no method available for opening' >&2; exit 3", "xdg-open exited with 3: xdg-open: no method available for opening")]
    [InlineData("echo chatter; echo 'ignored when it succeeds' >&2", null)]
    public void An_opener_that_fails_is_logged_as_a_warning_once_it_ended_and_it_is_reaped(string then, string? warning)
    {
        var sink = new RecordingLogSink();
        var opener = new DesktopAddressOpener(Script(then: then)) { Log = new Logger(sink) };

        var ending = OpenAndWait(opener, "https://example.com/", out _);

        Assert.Equal(warning is null ? [] : [(LogLevel.Warning, "Opening an address: " + warning)], sink.Lines);
        // Reaped: not even a zombie of it is left in the process table.
        Assert.False(Directory.Exists($"/proc/{ending.ProcessId}"), $"process {ending.ProcessId} is still in the process table");
    }

    [LinuxFact]
    public void Open_returns_while_the_program_still_runs()
    {
        var release = Path.Combine(_folder.Path, "release");
        // The stand-in waits, bounded, for the test to let it go.
        var opener = new DesktopAddressOpener(Script(then: $"i=0; while [ ! -e '{release}' ] && [ $i -lt 300 ]; do sleep 0.05; i=$((i+1)); done"));
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        opener.Ended = _ => ended.TrySetResult();

        Assert.True(Open(opener, "https://example.com/").IsOpened);

        Assert.False(ended.Task.IsCompleted);
        File.WriteAllText(release, "");
        Assert.True(ended.Task.Wait(Bound), "the program did not end once let go");
    }
}
