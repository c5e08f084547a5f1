using System.Buffers.Binary;
using System.Reflection;
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Game.Ui;

namespace Pipebloom.Desktop.Tests;

/// <summary>What the packages take from the program: its version, its icon files and its menu entry.</summary>
public partial class PackagingTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Version_prints_the_name_and_the_solutions_one_version_and_needs_no_window()
    {
        using var temp = new TempFolder();
        var run = DesktopProgram.Run([DesktopCommandLine.VersionName], temp.Path, NoDisplay);

        // The tests are built with the same version as the program; a version the build did not stamp, or one with a commit appended, shows here.
        var version = typeof(PackagingTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Matches(PlainVersion(), version);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal(($"Pipebloom {version}{Environment.NewLine}", ""), (run.Output, run.Errors));
    }

    [Fact]
    public void Icons_writes_every_size_as_a_png_and_a_windows_icon_of_png_entries()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "out", "icons");
        var run = DesktopProgram.Run([IconsCommand.Name, IconsCommand.OutName, folder], temp.Path, NoDisplay);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());

        foreach (var size in AppIcon.Sizes)
        {
            var png = PngImage.Load(Path.Combine(folder, IconsCommand.PngName(size)));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(255, png[size / 2, size / 2].A);
            Assert.Equal(0, png[0, 0].A);
        }

        // The icon file: a header, then one entry per image naming its side (256 as 0) and where its PNG lies.
        var ico = File.ReadAllBytes(Path.Combine(folder, IconsCommand.IcoName));
        Assert.Equal((0, 1, IconsCommand.IcoSizes.Count), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        var end = 6 + 16 * IconsCommand.IcoSizes.Count;
        for (var i = 0; i < IconsCommand.IcoSizes.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var side = entry[0] == 0 ? 256 : entry[0];
            var (length, offset) = ((int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]));
            Assert.Equal((IconsCommand.IcoSizes[i], side, 32), (side, entry[1] == 0 ? 256 : entry[1], (int)BinaryPrimitives.ReadUInt16LittleEndian(entry[6..])));
            Assert.Equal(end, offset);
            var image = PngImage.Decode(ico.AsSpan(offset, length).ToArray(), $"{IconsCommand.IcoName} entry {i}");
            Assert.Equal((side, side), (image.Width, image.Height));
            end += length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void Icons_without_a_folder_is_a_usage_error()
    {
        using var temp = new TempFolder();
        var run = DesktopProgram.Run([IconsCommand.Name], temp.Path, NoDisplay);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.StartsWith("Pipebloom: icons needs --out DIR", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The shipped menu entry, read as a desktop reads it: one [Desktop Entry] group of key=value
    /// lines, each key once, with the keys a menu needs, the icon the packages install and the
    /// window class the game's window carries (so the desktop ties the window to its entry).
    /// </summary>
    [Fact]
    public void The_menu_entry_has_the_keys_a_desktop_needs_and_names_the_installed_icon_and_launcher()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "packaging", "linux", "pipebloom.desktop"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToList();
        Assert.Equal("[Desktop Entry]", lines[0]);
        var entry = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var split = line.IndexOf('=', StringComparison.Ordinal);
            Assert.True(split > 0 && !line.StartsWith('['), $"'{line}' is not a key=value line of the one group");
            Assert.True(entry.TryAdd(line[..split], line[(split + 1)..]), $"{line[..split]} is given twice");
        }

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(DesktopHost.Title, entry["Name"]);
        Assert.False(string.IsNullOrWhiteSpace(entry["Comment"]));
        Assert.Equal(IconsCommand.IconName, entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.Equal("pipebloom", entry["Exec"]);
        Assert.Equal(DesktopHost.Title, entry["StartupWMClass"]);
        Assert.EndsWith(";", entry["Categories"], StringComparison.Ordinal);
        Assert.Equal(["Game", "LogicGame"], entry["Categories"].Split(';', StringSplitOptions.RemoveEmptyEntries));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pipebloom.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"no Pipebloom.sln above {AppContext.BaseDirectory}");
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+$")]
    private static partial Regex PlainVersion();
}
