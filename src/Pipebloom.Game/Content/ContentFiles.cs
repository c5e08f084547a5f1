namespace Pipebloom.Game.Content;

/// <summary>Reading authored files whole, with the reasons a designer can act on when they cannot be read.</summary>
internal static class ContentFiles
{
    /// <summary>
    /// The file's bytes, no more than one chunk past <paramref name="maxBytes"/>, so a huge or endless
    /// file is refused unread; a file that cannot be read throws what <paramref name="cannotRead"/> makes of the reason.
    /// </summary>
    public static byte[] Read(string path, int maxBytes, Func<string, Exception> cannotRead)
    {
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
            throw cannotRead("the file cannot be read: it is a folder");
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
}
