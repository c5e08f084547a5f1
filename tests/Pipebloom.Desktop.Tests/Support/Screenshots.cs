namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// Keeps the screenshots window tests take, for a person to look at, when PIPEBLOOM_SCREENSHOTS
/// names a folder; otherwise they go with the test's temporary folder.
/// </summary>
internal static class Screenshots
{
    public const string FolderVariable = "PIPEBLOOM_SCREENSHOTS";

    public static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is not { Length: > 0 } folder)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
    }
}
