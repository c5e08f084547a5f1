using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pipebloom.Game.Content;

/// <summary>
/// Shows what a level file holds inside an error message: short, on one line, and whole characters
/// only. A character outside the basic plane (an emoji) is shown whole with its code point, never
/// as half a surrogate pair; control and invisible characters are shown as their code point alone.
/// </summary>
internal static class LevelText
{
    private const int LongestText = 40;
    private const int LongestNumber = 24;

    /// <summary>One character of a board row or a field name, in single quotes: <c>'x'</c>, <c>'😀' (U+1F600)</c>, <c>U+0009</c>.</summary>
    public static string Character(Rune rune)
    {
        if (IsHidden(rune))
        {
            return CodePoint(rune);
        }

        return rune.IsAscii ? $"'{rune}'" : $"'{rune}' ({CodePoint(rune)})";
    }

    /// <summary>A text as it stands in the file, in double quotes and cut short when long.</summary>
    public static string Quoted(string text) => $"\"{Shorten(text, LongestText)}\"";

    /// <summary>A field name for a field path: as it is when it is a plain word, else in brackets and quotes.</summary>
    public static string FieldName(string name) =>
        name.Length is > 0 and <= LongestText && name.All(char.IsAsciiLetterOrDigit) ? name : $"[{Quoted(name)}]";

    /// <summary>What a value is, for "found ..." in a message.</summary>
    public static string Value(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => TryString(value, out var text) ? Quoted(text) : "a text holding a broken escape (half of a \\uD800-\\uDFFF pair)",
        JsonValueKind.Number => Shorten(value.GetRawText(), LongestNumber),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => value.GetArrayLength() switch
        {
            0 => "an empty list []",
            1 => "a list of 1 value",
            var n => $"a list of {n} values",
        },
        _ => "an object { … }",
    };

    /// <summary>
    /// The text of a string value; false when it holds an escaped half of a surrogate pair
    /// (<c>"\ud83d"</c>), which no text can hold.
    /// </summary>
    public static bool TryString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>Keeps a message on one line: any control character left in it is shown as its code point.</summary>
    public static string OneLine(string text)
    {
        if (!text.Any(char.IsControl) && !text.Any(char.IsSurrogate))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        foreach (var rune in Runes(text))
        {
            builder.Append(Rune.IsControl(rune) || rune == Rune.ReplacementChar ? CodePoint(rune) : rune.ToString());
        }

        return builder.ToString();
    }

    /// <summary>The characters of a text; a lone half of a surrogate pair comes out as U+FFFD.</summary>
    public static IEnumerable<Rune> Runes(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = Math.Max(used, 1);
            }

            yield return rune;
            i += used;
        }
    }

    /// <summary>A count with its noun: "1 row", "2 rows".</summary>
    public static string Count(long count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";

    public static string CodePoint(Rune rune) => "U+" + rune.Value.ToString("X4", CultureInfo.InvariantCulture);

    private static bool IsHidden(Rune rune) =>
        Rune.IsControl(rune) || rune == Rune.ReplacementChar || (Rune.IsWhiteSpace(rune) && rune.Value != ' ')
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate;

    /// <summary>At most <paramref name="longest"/> characters, cut between whole characters, hidden ones by code point.</summary>
    private static string Shorten(string text, int longest)
    {
        var builder = new StringBuilder();
        var count = 0;
        foreach (var rune in Runes(text))
        {
            if (count++ == longest)
            {
                builder.Append('…');
                break;
            }

            if (IsHidden(rune) && rune.Value != ' ')
            {
                builder.Append(rune.Value == '\t' ? "\\t" : $"<{CodePoint(rune)}>");
            }
            else if (rune.Value == '"')
            {
                builder.Append("\\\"");
            }
            else
            {
                builder.Append(rune.ToString());
            }
        }

        return builder.ToString();
    }

    /// <summary>A value as a message shows it: a short list by its items, anything else by <see cref="Value"/>.</summary>
    public static string Found(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() is > 0 and <= 4)
        {
            return "[" + string.Join(", ", element.EnumerateArray().Select(e => e.ValueKind switch
            {
                JsonValueKind.Array => "[…]",
                JsonValueKind.Object => "{…}",
                _ => Value(e),
            })) + "]";
        }

        return Value(element);
    }

    /// <summary>
    /// Reads a text value into <paramref name="text"/>; gives what is wrong with it instead (not a
    /// text, or a text with a broken escape), in the words a file's message uses, or null.
    /// </summary>
    public static string? TextProblem(JsonElement element, string what, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String)
        {
            return $"{Found(element)} is not {what}";
        }

        return TryString(element, out text) ? null : "the text holds a broken escape: half of a \\uD800-\\uDFFF pair, which is no character";
    }
}
