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
