/*
 * Makes odd and faulty level files out of the shipped ones for randomised tests. The generator
 * Mutants draws a level number, a layout and one to four edits; Mutant.Bytes hands them to Apply,
 * which edits the parsed JSON first, then the text written from it, and last the bytes. An Edit
 * holds plain numbers, not places: Pick and Value are reduced by remainder to what the file offers
 * at that moment, so the same mutant gives the same bytes again. An edit of the tree that finds no
 * fitting place does nothing.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.Tests.Content.Support;

/// <summary>One change to a level file: what kind of change, which place it picks and which value it puts there.</summary>
internal readonly record struct Edit(EditKind Kind, int Pick, int Value)
{
    /// <summary>
    /// Mutant.ToString prints these, so a failing case can be rebuilt from its numbers.
    /// </summary>
    public override string ToString() => $"{Kind}({Pick}, {Value})";
}

/// <summary>
/// The order carries meaning: Apply takes the kinds below Cut as edits of the tree, those from Cut
/// up to RawBytes as edits of the text, and RawBytes as edits of the bytes. A new kind must be put
/// inside its own group.
/// </summary>
internal enum EditKind
{
    // On the parsed file.
    Gentle,
    Replace,
    Tweak,
    Swap,
    Remove,
    Add,
    NullElement,
    Repeat,
    Drop,
    Nest,
    Row,
    Unicode,
    Camera,

    // On its text once written out again.
    Cut,
    Insert,
    Delete,

    // On its bytes.
    RawBytes,
}

/// <summary>A shipped level file with a few edits applied, most on its structure, some on its text or bytes.</summary>
internal sealed record Mutant(int Level, bool Indented, Edit[] Edits)
{
    public string FileName => LevelMutants.Shipped[Level % LevelMutants.Shipped.Count].FileName;

    /// <summary>
    /// Worked out anew on each call. Apply parses a tree of its own, so the texts in Shipped stay
    /// as they are.
    /// </summary>
    public byte[] Bytes() => LevelMutants.Apply(this);

    public override string ToString()
    {
        // Bytes that are not UTF-8 become U+FFFD here, so the report shows where they are but not
        // what they are.
        var text = Encoding.UTF8.GetString(Bytes());
        return $"{FileName} with {string.Join(", ", Edits)}:\n{(text.Length > 3000 ? text[..3000] + "…" : text)}";
    }
}

/// <summary>
/// Makes mutants of the shipped levels: values of the wrong kind, missing and unknown fields, nulls,
/// huge numbers, deep nesting, long lists and rows, odd characters, camera settings in and out of
/// range, and files cut short or with broken text. Small numeric tweaks keep many mutants playable,
/// so the builder and the engine see odd but valid levels too.
/// </summary>
internal static class LevelMutants
{
    public static readonly IReadOnlyList<(string FileName, string Text)> Shipped =
        LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)).Select(f => (Path.GetFileName(f.Path), File.ReadAllText(f.Path))).ToList();

    /// <summary>
    /// The weights add up to 99, so Gentle is drawn about three times in ten and RawBytes about
    /// once in a hundred. This field must stand above Mutants, because static fields are
    /// initialised in the order they are written.
    /// </summary>
    private static readonly Gen<EditKind> Kinds = CsCheck.Gen.Frequency(
        (30, EditKind.Gentle), (8, EditKind.Replace), (8, EditKind.Tweak), (4, EditKind.Swap), (5, EditKind.Remove), (5, EditKind.Add),
        (4, EditKind.NullElement), (4, EditKind.Repeat), (4, EditKind.Drop), (2, EditKind.Nest), (5, EditKind.Row),
        (4, EditKind.Unicode), (5, EditKind.Camera), (3, EditKind.Cut), (4, EditKind.Insert), (3, EditKind.Delete),
        (1, EditKind.RawBytes));

    /// <summary>
    /// The level runs from 0 to 29, both included, to suit thirty shipped files; if there were
    /// more, the later ones would never be drawn.
    /// </summary>
    public static readonly Gen<Mutant> Mutants = CsCheck.Gen.Select(
        CsCheck.Gen.Int[0, 29],
        CsCheck.Gen.Bool,
        CsCheck.Gen.Select(Kinds, CsCheck.Gen.Int[0, 1_000_000], CsCheck.Gen.Int[0, 1_000_000], (k, p, v) => new Edit(k, p, v)).Array[1, 4],
        (level, indented, edits) => new Mutant(level, indented, edits));

    /// <summary>
    /// Names for Add: real ones, which may land in an object where they do not belong or overwrite
    /// a value, then near misses in spelling or case, then odd ones.
    /// </summary>
    private static readonly string[] FieldNames =
    [
        "title", "board", "dry", "sources", "pieces", "tunnels", "streams", "camera", "id", "at", "color", "outlets", "kind",
        "turns", "fixed", "needs", "a", "b", "faces", "size", "waterin", "waterout", "position", "euler", "fieldOfView", "pitch",
        "colour", "Kind", "BOARD", "", "😀", "a\u0000b", "x y", new string('k', 300),
    ];

    /// <summary>
    /// These go into texts of the tree, so the writer escapes what needs it and the JSON stays well
    /// formed, unlike with Tokens.
    /// </summary>
    private static readonly string[] OddCharacters =
    [
        "😀", "\u0301", "\u200D", "\uFFFF", "\u0000", "\t", "\n", "\u202E", "\uFEFF", "é", "👨\u200D👩", "#", ".", " ", "\"", "\\",
    ];

    /// <summary>
    /// Pasted into the finished text without escaping, so they can break the syntax or repeat a
    /// field. The lone surrogate half reaches the bytes as U+FFFD, because the UTF-8 encoder
    /// replaces it; the one written as an escape stays as it is.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\ud83d", "\\u12", "/*", "//", "😀", "\ud83d", "\u0000", "\n", "tru", "1e", "-",
        "\uFEFF", "\"kind\": \"end\", ", "\"at\": [0, 0], ", "null", " ", "0", "1e400",
    ];

    /// <summary>
    /// How many copies Repeat adds. 1 stands twice and so comes up more often, 63 to 65 lie around
    /// the limit of 64 rows, and 4097 is one more than the longest list allowed.
    /// </summary>
    private static readonly int[] Repeats = [1, 1, 2, 3, 10, 63, 64, 65, 100, 4097];

    public static byte[] Apply(Mutant mutant)
    {
        var (_, text) = Shipped[mutant.Level % Shipped.Count];
        // The list around the level gives the level a slot of its own, index 0, so it can be
        // replaced like any other value. Parse with its default options takes no comments or
        // trailing commas, so a shipped level with either would throw here.
        var root = new JsonArray(JsonNode.Parse(text));
        // Edits keep their drawn order only within a stage: a Cut drawn first still waits for a
        // Swap drawn last.
        foreach (var edit in mutant.Edits.Where(e => e.Kind < EditKind.Cut))
        {
            EditTree(root, edit);
        }

        // A JSON null is a null reference here, with no ToJsonString to call, so it is written by
        // hand. Four Nest edits alone can add 160 levels, past the default depth of 64. The
        // relaxed encoder leaves letters such as é as they are, so the file holds characters of
        // several bytes.
        text = root[0] is null ? "null" : root[0]!.ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = mutant.Indented,
            MaxDepth = 4096,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        foreach (var edit in mutant.Edits.Where(e => e.Kind is >= EditKind.Cut and < EditKind.RawBytes))
        {
            text = EditText(text, edit);
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        foreach (var edit in mutant.Edits.Where(e => e.Kind == EditKind.RawBytes))
        {
            // None of these sequences is well-formed UTF-8.
            byte[][] broken = [[0xC3, 0x28], [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF0, 0x9F]];
            // Length plus one lets the bytes go at the very end too, and gives 0 for an empty
            // file, which Cut can leave, where the bare length would divide by zero.
            var at = edit.Pick % (bytes.Length + 1);
            bytes = [.. bytes[..at], .. broken[edit.Value % broken.Length], .. bytes[at..]];
        }

        return bytes;
    }

    /// <summary>A place in the tree that holds a value: the object or list that holds it, and its key or index.</summary>
    private readonly record struct Slot(JsonNode Parent, string? Key, int Index)
    {
        /// <summary>
        /// A null Key means the holder is a list and Index counts. Setting writes straight into the
        /// tree, and the new node must not have a parent yet, so values taken from the tree are
        /// cloned first.
        /// </summary>
        public JsonNode? Value
        {
            get => Key is null ? Parent.AsArray()[Index] : Parent.AsObject()[Key];
            set
            {
                if (Key is null)
                {
                    Parent.AsArray()[Index] = value;
                }
                else
                {
                    Parent.AsObject()[Key] = value;
                }
            }
        }
    }

    /// <summary>
    /// Lists places from the top down, a holder's own slot before those inside it. Slots go stale
    /// once the tree changes, which is why EditTree asks for a new list for each edit.
    /// </summary>
    private static List<Slot> Slots(JsonNode holder)
    {
        var slots = new List<Slot>();
        void Walk(JsonNode node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var key in o.Select(p => p.Key).ToList())
                    {
                        slots.Add(new Slot(o, key, -1));
                        // A null has a slot, and so can be replaced, but nothing to walk into.
                        if (o[key] is { } child)
                        {
                            Walk(child);
                        }
                    }

                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++)
                    {
                        slots.Add(new Slot(a, null, i));
                        if (a[i] is { } child)
                        {
                            Walk(child);
                        }
                    }

                    break;
            }
        }

        Walk(holder);
        return slots;
    }

    /// <summary>
    /// An empty list gives default: null for a node, and for a Slot one whose Parent is null, which
    /// is what the { Parent: not null } patterns in EditTree test. The number picked must not be
    /// negative.
    /// </summary>
    private static T? Pick<T>(IList<T> items, int pick) => items.Count == 0 ? default : items[pick % items.Count];

    private static void EditTree(JsonArray holder, Edit edit)
    {
        var slots = Slots(holder);
        // Null once an earlier edit has put something other than an object in the level's place;
        // the cases that need a level are then skipped.
        var level = holder[0] as JsonObject;
        switch (edit.Kind)
        {
            case EditKind.Gentle when level is not null:
                Gentle(level, edit);
                break;
            case EditKind.Replace when Pick(slots, edit.Pick) is { Parent: not null } slot:
                slot.Value = Odd(edit.Value);
                break;
            case EditKind.Tweak when Pick(slots.Where(s => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList(), edit.Pick) is { Parent: not null } slot:
                // Gives -2 to 12, so indexes, turns and sizes land both inside and just outside
                // their ranges.
                slot.Value = (edit.Value % 15) - 2;
                break;
            case EditKind.Tweak when level is not null:
                // No numbers left: turn a piece's kind, a side or a colour to another good one instead.
                var words = slots.Where(s => s.Key is "kind" or "faces" or "outlets" or "color" or "needs").ToList();
                if (Pick(words, edit.Pick) is { Parent: not null } word)
                {
                    string[] good = ["end", "straight", "elbow", "tee", "N", "E", "S", "W", "NE", "blue", "red"];
                    // One list serves whichever field was picked, so a colour may also become
                    // "tee".
                    word.Value = good[edit.Value % good.Length];
                }

                break;
            case EditKind.Swap when Pick(slots, edit.Pick) is { Parent: not null } slot && Pick(slots, edit.Value) is { Parent: not null } other:
                // Copies one way: the first place takes the value of the second, which keeps it.
                // The clone is needed because a node can have only one parent, and it is finished
                // before the change, so one place may lie inside the other.
                slot.Value = other.Value?.DeepClone();
                break;
            case EditKind.Remove when Pick(slots.Where(s => s.Key is not null).ToList(), edit.Pick) is { Parent: not null } slot:
                slot.Parent.AsObject().Remove(slot.Key!);
                break;
            case EditKind.Add when Pick(Containers<JsonObject>(holder), edit.Pick) is { } obj:
                // The remainder picks the name and the quotient the value. With 34 names, 1000
                // gives index 14, "fixed", and Odd(29), the list [-1, 0].
                obj[FieldNames[edit.Value % FieldNames.Length]] = Odd(edit.Value / FieldNames.Length);
                break;
            case EditKind.NullElement when Pick(Containers<JsonArray>(holder).Skip(1).ToList(), edit.Pick) is { } list:
                // Containers puts the wrapping list first, and Skip(1) leaves it out, since only
                // its first entry is written. An even value overwrites an entry, an odd one
                // inserts: 7 on a list of three gives 7 / 2 % 4 = 3, a null at the end.
                if (edit.Value % 2 == 0 && list.Count > 0)
                {
                    list[edit.Value / 2 % list.Count] = null;
                }
                else
                {
                    list.Insert(edit.Value / 2 % (list.Count + 1), null);
                }

                break;
            case EditKind.Repeat when Pick(Containers<JsonArray>(holder).Skip(1).Where(a => a.Count > 0).ToList(), edit.Pick) is { } list:
                var item = list[edit.Value % list.Count];
                // With three entries, a value of 29 picks the entry at 2 and Repeats[9], so 4097
                // copies are added. The count is worked out once, before the list grows.
                for (var i = Repeats[edit.Value / list.Count % Repeats.Length]; i > 0; i--)
                {
                    list.Add(item?.DeepClone());
                }

                break;
            case EditKind.Drop when Pick(Containers<JsonArray>(holder).Skip(1).Where(a => a.Count > 0).ToList(), edit.Pick) is { } list:
                list.RemoveAt(edit.Value % list.Count);
                break;
            case EditKind.Nest when Pick(slots, edit.Pick) is { Parent: not null } slot:
                var nested = slot.Value?.DeepClone();
                for (var depth = 1 + (edit.Value % 40); depth > 0; depth--)
                {
                    // Wraps from the inside out, 1 to 40 times, with an object at each multiple of
                    // three. For a depth of 3 the value goes into an object, then into two lists:
                    // [[{ "at": value }]].
                    nested = depth % 3 == 0 ? new JsonObject { ["at"] = nested } : new JsonArray(nested);
                }

                slot.Value = nested;
                break;
            case EditKind.Row when level is not null && level["board"] is JsonArray { Count: > 0 } board:
                Row(board, edit);
                break;
            case EditKind.Unicode when Pick(slots.Where(s => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList(), edit.Pick) is { Parent: not null } slot:
                var text = slot.Value!.GetValue<string>();
                var at = edit.Value % (text.Length + 1);
                // Steps back out of a surrogate pair: in "😀" place 1 becomes 0, and the character
                // goes before the pair instead of splitting it.
                if (at > 0 && at < text.Length && char.IsLowSurrogate(text[at]))
                {
                    at--;
                }

                slot.Value = text[..at] + OddCharacters[edit.Value / (text.Length + 1) % OddCharacters.Length] + text[at..];
                break;
            case EditKind.Camera when level is not null:
                level["camera"] = Camera(edit);
                break;
        }
    }

    /// <summary>
    /// Finds nodes of one type from the top down, the holder included if it is of that type. For
    /// lists the first one found is thus the wrapper, which callers skip; for objects there is
    /// nothing to skip.
    /// </summary>
    private static List<T> Containers<T>(JsonNode holder)
        where T : JsonNode
    {
        var found = new List<T>();
        void Walk(JsonNode? node)
        {
            if (node is T t)
            {
                found.Add(t);
            }

            if (node is JsonObject o)
            {
                foreach (var (_, child) in o)
                {
                    Walk(child);
                }
            }
            else if (node is JsonArray a)
            {
                foreach (var child in a)
                {
                    Walk(child);
                }
            }
        }

        Walk(holder);
        return found;
    }

    /// <summary>
    /// A change that keeps the level valid, or nearly: pieces turned, fixed or freed, a straight made an
    /// elbow, streams and tunnels flagged, colours, titles and camera settings within range.
    /// </summary>
    private static void Gentle(JsonObject level, Edit edit)
    {
        var pieces = level["pieces"] as JsonArray ?? [];
        var piece = Pick(pieces, edit.Pick) as JsonObject;
        var v = edit.Value;
        // The last digit picks the change and the digits before it the new value: 37 is case 7
        // with 3, so a source becomes green. If the guard fails, the level stays as it is.
        switch (v % 10)
        {
            case 0 or 1 when piece is not null:
                piece["turns"] = v / 10 % 4;
                break;
            case 2 when piece is not null:
                piece["fixed"] = v / 10 % 2 == 0;
                break;
            // An end piece keeps its kind, because turning it into another would take away a tree.
            // The kind is tested for being text first, as an earlier edit may have put a number
            // there.
            case 3 when piece is not null && !(piece["kind"] is JsonValue kind && kind.GetValueKind() == JsonValueKind.String && kind.GetValue<string>() == "end"):
                string[] kinds = ["straight", "elbow", "tee"];
                piece["kind"] = kinds[v / 10 % kinds.Length];
                break;
            case 4 when Pick(level["streams"] as JsonArray ?? [], edit.Pick) is JsonObject stream:
                // Two digits are used apart, so flag and value vary freely: 4 sets waterin to
                // true, 24 sets it to false, 14 sets waterout to true.
                stream[v / 10 % 2 == 0 ? "waterin" : "waterout"] = v / 20 % 2 == 0;
                break;
            case 5:
                string[] titles = ["", "Über 😀 die Brücke", "‮right to left", "a	b", new string('t', 500)];
                level["title"] = titles[v / 10 % titles.Length];
                break;
            case 6:
                string[] colours = ["blue", "#000000", "#FFFFFF", "#a1B2c3", "cyan"];
                level["dry"] = colours[v / 10 % colours.Length];
                break;
            case 7 when Pick(level["sources"] as JsonArray ?? [], edit.Pick) is JsonObject source:
                source["color"] = Palette()[v / 10 % Palette().Length];
                break;
            case 8:
                // Stays within the limits in both forms: a field of view from 10 to 120 with a
                // pitch from 5 to 90, or a position and angles given together, as a hand-placed
                // camera needs both.
                level["camera"] = v / 10 % 2 == 0
                    ? new JsonObject { ["fieldOfView"] = 10 + (v / 20 % 111), ["pitch"] = 5 + (v / 20 % 86) }
                    : new JsonObject { ["position"] = new JsonArray(v % 50 - 25, 5 + (v % 40), -(v % 60)), ["euler"] = new JsonArray(v % 90, v % 360 - 180, 0) };
                break;
            case 9 when level["streams"] is JsonArray { Count: > 0 } streams:
                streams.RemoveAt(v / 10 % streams.Count);
                break;
        }
    }

    private static string[] Palette() => ["blue", "red", "yellow", "green", "purple", "orange", "pink", "cyan", "#123456"];

    /// <summary>Board changes: rows copied or made longer, cells flipped, many rows at once.</summary>
    private static void Row(JsonArray board, Edit edit)
    {
        var index = edit.Pick % board.Count;
        // An earlier edit may have left a null or a number in this row; "#" then stands in for it.
        var row = board[index] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "#";
        switch (edit.Value % 6)
        {
            case 0:
                board.Add(row);
                break;
            case 1:
                // Pads to 64, 65 or 66 cells: the widest row allowed, or one or two cells too
                // many. A row that is longer already stays as it is.
                board[index] = row.PadRight(64 + (edit.Value / 6 % 3), '#');
                break;
            case 2:
                // Adds 55 to 66 copies, so a board of five rows ends with 60 to 71, on either side
                // of the limit of 64.
                for (var i = 55 + (edit.Value / 6 % 12); i > 0; i--)
                {
                    board.Add(row);
                }

                break;
            case 3:
                board[index] = "";
                break;
            case 4 when row.Length > 0:
                // Turns ground into open space and anything else into ground: "##." with place 2
                // becomes "###".
                var at = edit.Value / 6 % row.Length;
                board[index] = row[..at] + (row[at] == '#' ? '.' : '#') + row[(at + 1)..];
                break;
            default:
                // Also reached when case 4 meets an empty row, which has no cell to flip. Removing
                // the only row leaves an empty board.
                board.RemoveAt(index);
                break;
        }
    }

    private static JsonObject Camera(Edit edit)
    {
        // Pairs such as 9.99 and 10, or 120 and 120.01, lie on both sides of a limit. A null is
        // written out as the field's value, which is not the same as leaving the field out.
        JsonNode?[] fieldsOfView = [0, -5, 9.99, 10, 40, 120, 120.01, 180, JsonNode.Parse("1e39"), null, "wide"];
        JsonNode?[] pitches = [4, 5, 45, 90, 91, -30, JsonNode.Parse("1e39"), null];
        JsonNode?[] positions = [new JsonArray(0, 12, -10), new JsonArray(0, 1e39, 0), new JsonArray(0, 500, 0), new JsonArray(1, 2), new JsonArray(200, -200, 200), null];
        JsonNode?[] eulers = [new JsonArray(50, 0, 0), new JsonArray(1000, 0, 0), new JsonArray(-360, 360, 0), new JsonArray("x", 0, 0), null];
        var camera = new JsonObject();
        var v = edit.Value;
        // The three tests are independent, so a camera may get all, some or none of its fields. 6
        // gives a field of view of 10, a pitch of 45, the position with 1e39 and the angles [50,
        // 0, 0]; 7 gives an empty object.
        if (v % 2 == 0)
        {
            camera["fieldOfView"] = fieldsOfView[v / 2 % fieldsOfView.Length]?.DeepClone();
        }

        if (v % 3 == 0)
        {
            camera["pitch"] = pitches[v / 3 % pitches.Length]?.DeepClone();
        }

        if (v % 5 < 2)
        {
            camera["position"] = positions[v / 5 % positions.Length]?.DeepClone();
            camera["euler"] = eulers[v / 7 % eulers.Length]?.DeepClone();
        }

        return camera;
    }

    /// <summary>A value of some kind the field may not take: wrong kinds, edge numbers, long texts, odd characters.</summary>
    private static JsonNode? Odd(int value)
    {
        // Builds a new node on each call, so the result has no parent and can be put straight into
        // a tree.
        switch (value % 40)
        {
            case 0: return null;
            case 1: return true;
            case 2: return false;
            case 3: return 0;
            case 4: return -1;
            case 5: return 3;
            case 6: return 4;
            case 7: return int.MaxValue;
            // One past the range of int on each side. Parse keeps a number as it is written, which
            // is how 1e400, too large for a double, also reaches the file.
            case 8: return JsonNode.Parse("2147483648");
            case 9: return JsonNode.Parse("-2147483649");
            case 10: return JsonNode.Parse("1e39");
            case 11: return JsonNode.Parse("1e400");
            case 12: return 0.5;
            case 13: return JsonNode.Parse("-0.0");
            case 14: return "";
            case 15: return "bend";
            case 16: return "end";
            case 17: return "elbow";
            case 18: return "N";
            case 19: return "NESW";
            case 20: return "blue";
            case 21: return "#zzzzzz";
            case 22: return "😀";
            // One cell more than a row may have.
            case 23: return new string('#', 65);
            case 24: return new string('x', 10_000);
            case 25: return new JsonArray();
            case 26: return new JsonObject();
            case 27: return new JsonArray(0, 0);
            case 28: return new JsonArray(1, 1);
            case 29: return new JsonArray(-1, 0);
            case 30: return new JsonArray(64, 64);
            case 31: return new JsonArray(0, 0, 0);
            case 32: return new JsonArray(2147483647, 2147483647);
            case 33: return new JsonObject { ["at"] = new JsonArray(0, 0) };
            case 34: return new JsonArray("###", "#.#");
            // The cast makes a list with one null entry, instead of a null in place of the
            // arguments.
            case 35: return new JsonArray((JsonNode?)null);
            case 36: return "#ff8800";
            case 37: return new JsonObject { ["id"] = "b", ["at"] = new JsonArray(0, 0), ["color"] = "red", ["outlets"] = "E" };
            case 38: return JsonNode.Parse("123456789012345678901234567890");
            default: return "E";
        }
    }

    private static string EditText(string text, Edit edit)
    {
        switch (edit.Kind)
        {
            case EditKind.Cut:
                // Place 0 leaves an empty file, and a place equal to the length leaves the text
                // whole.
                return text[..Boundary(text, edit.Pick % (text.Length + 1))];
            case EditKind.Insert:
                var at = Boundary(text, edit.Pick % (text.Length + 1));
                return text[..at] + Tokens[edit.Value % Tokens.Length] + text[at..];
            default:
                var from = Boundary(text, edit.Pick % (text.Length + 1));
                // Takes out one to eight UTF-16 units, fewer near the end. If the span ends inside
                // a pair it shrinks, even to nothing when the pair is where it starts.
                var to = Boundary(text, Math.Min(text.Length, from + 1 + (edit.Value % 8)));
                return text[..from] + text[to..];
        }
    }

    /// <summary>A cut between two characters, not inside a surrogate pair (lone halves come from <see cref="Tokens"/>).</summary>
    private static int Boundary(string text, int at) => at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) ? at - 1 : at;
}
