namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// A copy of the built program with its content in a temporary folder, for runs that change the
/// shipped files: the program finds its level and configuration files beside itself, so a test breaks the copy's.
/// </summary>
internal sealed class ProgramCopy : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProgramCopy()
    {
        Copy(new DirectoryInfo(AppContext.BaseDirectory), Directory.CreateDirectory(System.IO.Path.Combine(_folder.Path, "program")));
    }

    public string AssemblyPath => System.IO.Path.Combine(_folder.Path, "program", System.IO.Path.GetFileName(DesktopProgram.AssemblyPath));

    public string LevelPath(int number) => System.IO.Path.Combine(_folder.Path, "program", "content", "levels", $"level{number}.json");

    /// <summary>A settings file of the copy's content/config folder.</summary>
    public string ConfigPath(string fileName) => System.IO.Path.Combine(_folder.Path, "program", "content", "config", fileName);

    /// <summary>A folder outside the program to run it in.</summary>
    public string WorkingDirectory => Directory.CreateDirectory(System.IO.Path.Combine(_folder.Path, "work")).FullName;

    public void Dispose() => _folder.Dispose();

    private static void Copy(DirectoryInfo from, DirectoryInfo to)
    {
        foreach (var file in from.EnumerateFiles())
        {
            file.CopyTo(System.IO.Path.Combine(to.FullName, file.Name));
        }

        foreach (var folder in from.EnumerateDirectories())
        {
            Copy(folder, to.CreateSubdirectory(folder.Name));
        }
    }
}
