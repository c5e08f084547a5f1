/*
 * Pins the exact wording with which LevelFile.Parse and LevelFile.Load refuse a level file, and
 * the limits up to which they accept one. The table BadFiles feeds a theory that parses text from
 * memory; the table Unreadable feeds another that makes faulty files in a temporary folder and
 * loads them by path. Both expect a LevelFileException and compare its message and field with the
 * row. The other tests cover broken UTF-8, a byte order mark with comments, the largest board and
 * the shipped levels. AssertDesignerWorded checks that a message holds no framework wording and no
 * broken characters.
 */
using System.Text;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Tests.Content.Support;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>Each fault of a level file is told in one line: the file, the field, and what is wrong in a designer's words.</summary>
public class LevelFileMessageTests
{
    /// <summary>
    /// The one source in the levels that With and Pieces build. It takes cell [0, 0] and the id
    /// "b", which is why a piece at [0, 0] is told that the cell is taken by sources[0].at, and why
    /// "needs": "x" finds no source.
    /// </summary>
    private const string Source = """{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }""";
    /// <summary>
    /// An end piece on the second cell that needs the id of Source, so a level made of the two has
    /// its tree. Changing the id in only one of them would add a fault in pieces[0].needs to each
    /// level that With builds.
    /// </summary>
    private const string Tree = """{ "at": [1, 0], "kind": "end", "needs": "b" }""";
    /// <summary>
    /// Pasted into the expected texts, which are compared letter for letter. A new piece kind, or
    /// another order in the parser's wording, must be matched here.
    /// </summary>
    private const string Kinds = "a piece kind: end, straight, elbow or tee";
    /// <summary>
    /// The rule shared by a level's dry and a source's color. The rows try names that are not
    /// listed (mauve, grey), a good name with something after it, and "#fffff ", which has the
    /// seven characters of "#rrggbb" but ends in a space, so the length alone does not make a
    /// colour.
    /// </summary>
    private const string Colours = "a colour: a name (blue, red, yellow, green, purple, orange, pink, cyan) or \"#rrggbb\"";
    /// <summary>
    /// In the order the message gives them. Expected both when a level holds an unknown field and
    /// when the file holds no object at all, such as 5.
    /// </summary>
    private const string LevelFields = "title, par, board, dry, sources, pieces, tunnels, streams and camera";
    /// <summary>
    /// The case of a name counts: "Kind" is refused as unknown and only earns the hint 'kind'.
    /// </summary>
    private const string PieceFields = "at, kind, turns, fixed and needs";

    /// <summary>A good two-cell level (a source, then a tree) with more fields after it.</summary>
    private static string With(string more) => $$"""{ "board": ["##"], "sources": [{{Source}}], "pieces": [{{Tree}}]{{more}} }""";

    /// <summary>
    /// Puts the text between the brackets of pieces, so a call can pass one piece or several with
    /// commas between; the second is then told as pieces[1]. The board is two cells in one row,
    /// hence [5, 0] lies outside it. A lone tee at [1, 0] is a good piece but leaves the level
    /// without a tree.
    /// </summary>
    private static string Pieces(string pieces) => $$"""{ "board": ["##"], "sources": [{{Source}}], "pieces": [{{pieces}}] }""";

    /// <summary>A file, the field its fault is in, and the whole message after the file's name.</summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // The value of a field is of the wrong kind, or out of range.
        { Pieces("""{ "at": [1, 0], "kind": "bend" }"""), "pieces[0].kind", $"pieces[0].kind: \"bend\" is not {Kinds}" },
        { Pieces("""{ "at": [1, 0], "kind": "elbo" }"""), "pieces[0].kind", $"pieces[0].kind: \"elbo\" is not {Kinds}" },
        { Pieces("""{ "at": [1, 0], "kind": 2 }"""), "pieces[0].kind", $"pieces[0].kind: 2 is not {Kinds}" },
        { Pieces("""{ "at": [1, 0], "kind": "tee", "turns": 1e39 }"""), "pieces[0].turns", "pieces[0].turns: 1e39 is not a number of quarter turns from 0 to 3" },
        { Pieces("""{ "at": [1, 0], "kind": "tee", "turns": 4 }"""), "pieces[0].turns", "pieces[0].turns: 4 is not a number of quarter turns from 0 to 3" },
        { Pieces("""{ "at": [1, 0], "kind": "tee", "turns": "1" }"""), "pieces[0].turns", "pieces[0].turns: \"1\" is not a number of quarter turns from 0 to 3" },
        { Pieces("""{ "at": [1, 0], "kind": "tee", "turns": 1.5 }"""), "pieces[0].turns", "pieces[0].turns: 1.5 is not a number of quarter turns from 0 to 3" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "b", "fixed": "yes" }"""), "pieces[0].fixed", "pieces[0].fixed: \"yes\" is not true or false" },
        { Pieces("""{ "at": [1, 0.5], "kind": "end", "needs": "b" }"""), "pieces[0].at", "pieces[0].at: [1, 0.5] is not a cell [column, row] of two whole numbers" },
        { Pieces("""{ "at": [1, 0, 0], "kind": "end", "needs": "b" }"""), "pieces[0].at", "pieces[0].at: [1, 0, 0] is not a cell [column, row] of two whole numbers" },
        { Pieces("""{ "at": [5, 0], "kind": "end", "needs": "b" }"""), "pieces[0].at", "pieces[0].at: [5, 0] lies outside the board of 2 columns and 1 row" },
        { """{ "board": ["#."], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }], "pieces": [{ "at": [1, 0], "kind": "elbow" }] }""", "pieces[0].at", "pieces[0].at: [1, 0] is open space, not ground" },
        { Pieces("""{ "at": [0, 0], "kind": "tee" }"""), "pieces[0].at", "pieces[0].at: cell [0, 0] is already taken by sources[0].at" },
        { Pieces("""{ "at": [1, 0], "kind": "end" }"""), "pieces[0].needs", "pieces[0].needs: an end piece stands before a tree and must name the source it needs" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "x" }"""), "pieces[0].needs", "pieces[0].needs: there is no source with the id \"x\"" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "b" }, "x" """), "pieces[1]", $"pieces[1]: \"x\" is not a piece; a piece is an object {{ … }} with the fields {PieceFields}" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "mauve", "outlets": "E" }], "pieces": [] }""", "sources[0].color", $"sources[0].color: \"mauve\" is not {Colours}" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "#fffff ", "outlets": "E" }], "pieces": [] }""", "sources[0].color", $"sources[0].color: \"#fffff \" is not {Colours}" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "NESW" }], "pieces": [] }""", "sources[0].outlets", "sources[0].outlets: \"NESW\" is not outlets: one to three different sides of N, E, S, W, such as \"E\" or \"NS\"" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "b", "at": [1, 0], "color": "red", "outlets": "W" }] }""", "sources[1].id", "sources[1].id: the id \"b\" is used twice" },
        { """{ "board": ["##"], "tunnels": [{ "a": { "at": [0, 0], "faces": "Q" }, "b": { "at": [1, 0], "faces": "E" } }] }""", "tunnels[0].a.faces", "tunnels[0].a.faces: \"Q\" is not a side: \"N\", \"E\", \"S\" or \"W\"" },
        { """{ "board": ["#x"] }""", "board[0]", "board[0]: 'x' is not a board cell; use '#' for ground and '.' for open space" },
        { """{ "board": "###" }""", "board", "board: \"###\" is not a list of rows; the board is a list such as [\"###\", \"#.#\"]" },
        { """{ "board": ["##"], "dry": "grey" }""", "dry", $"dry: \"grey\" is not {Colours}" },
        { With(""", "par": -1 """), "par", "par: -1 is not a number of taps, 0 or more" },
        { With(""", "par": 2.5 """), "par", "par: 2.5 is not a number of taps, 0 or more" },
        { With(""", "par": "3" """), "par", "par: \"3\" is not a number of taps, 0 or more" },
        { "5", "(file)", $"5 is not a level; a level is an object {{ … }} with the fields {LevelFields}" },

        // Fields that are unknown, repeated or missing.
        { With(""", "colour": "red" """), "colour", $"colour: a level has no field \"colour\"; its fields are {LevelFields}" },
        { Pieces("""{ "at": [1, 0], "Kind": "end", "needs": "b" }"""), "pieces[0].Kind", $"pieces[0].Kind: a piece has no field \"Kind\" (did you mean 'kind'?); its fields are {PieceFields}" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "b", "😀": 1 }"""), "pieces[0][\"😀\"]", $"pieces[0][\"😀\"]: a piece has no field \"😀\"; its fields are {PieceFields}" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "b", "needs": "b" }"""), "pieces[0].needs", "pieces[0].needs: the field 'needs' is given twice" },
        { """{ "board": ["##"], "sources": [{ "at": [0, 0], "color": "blue", "outlets": "E" }] }""", "sources[0].id", "sources[0].id: a source needs 'id'" },
        { """{ "board": ["##"], "tunnels": [{ "a": { "at": [0, 0], "faces": "E" } }] }""", "tunnels[0].b", "tunnels[0].b: a tunnel needs 'b'" },
        { """{ "pieces": [] }""", "board", "board: a level needs 'board'" },

        // Nulls where an entry belongs.
        { """{ "board": ["###"], "pieces": [null] }""", "pieces[0]", "pieces[0]: an entry is needed here, not null" },
        { """{ "board": ["###"], "sources": [null] }""", "sources[0]", "sources[0]: an entry is needed here, not null" },
        { """{ "board": ["###"], "tunnels": [null] }""", "tunnels[0]", "tunnels[0]: an entry is needed here, not null" },
        { """{ "board": ["###"], "streams": [null] }""", "streams[0]", "streams[0]: an entry is needed here, not null" },
        { """{ "board": [null] }""", "board[0]", "board[0]: a row is needed here, not null" },
        { """{ "board": ["###"], "pieces": [{ "at": null, "kind": "tee" }] }""", "pieces[0].at", "pieces[0].at: null is not a cell [column, row] of two whole numbers" },
        { """{ "board": ["###"], "pieces": [{ "at": [null, 0], "kind": "tee" }] }""", "pieces[0].at", "pieces[0].at: [null, 0] is not a cell [column, row] of two whole numbers" },
        { """{ "board": ["###"], "tunnels": [{ "a": null, "b": { "at": [1, 0], "faces": "E" } }] }""", "tunnels[0].a", "tunnels[0].a: null is not a tunnel mouth; a tunnel mouth is an object { … } with the fields at and faces" },
        { """{ "board": ["###"], "sources": null }""", "sources", "sources: null is not a list of sources; write [ ] around the entries" },
        { Pieces("""{ "at": [1, 0], "kind": "end", "needs": "b", "turns": null }"""), "pieces[0].turns", "pieces[0].turns: null is not a number of quarter turns from 0 to 3" },

        // Odd characters are shown whole, or by their code point.
        { """{ "board": ["#😀#"] }""", "board[0]", "board[0]: '😀' (U+1F600) is not a board cell; use '#' for ground and '.' for open space" },
        { """{ "board": ["#\u0007#"] }""", "board[0]", "board[0]: U+0007 is not a board cell; use '#' for ground and '.' for open space" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue😀", "outlets": "E" }] }""", "sources[0].color", $"sources[0].color: \"blue😀\" is not {Colours}" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "\ud83d", "outlets": "E" }] }""", "sources[0].color", "sources[0].color: the text holds a broken escape: half of a \\uD800-\\uDFFF pair, which is no character" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "line\nbreak", "outlets": "E" }] }""", "sources[0].color", $"sources[0].color: \"line<U+000A>break\" is not {Colours}" },

        // The written form is broken: the line and column, from 1, and the field being read.
        { """{ "board": ["##"], """, "(file)", "line 1, column 20: the file ends too early: an open '{' or '[' is never closed" },
        { "{\n  \"board\": [\"##\"],\n  \"pieces\": [\n    { \"at\": [1, 0], \"kind\": ", "pieces[0].kind", "line 4, column 29: pieces[0].kind: the file ends too early: 3 open '{' or '[' are never closed" },
        { "{ \"title\": \"😀😀\", \"board\": [\"##\"] \"x\": 1 }", "(file)", "line 1, column 34: '\"' follows a value, where a ',' belongs (or the closing '}' or ']')" },
        { """{ "board": [😀] }""", "board[0]", "line 1, column 13: board[0]: '😀' (U+1F600) cannot begin a value; a value is a number, a text in double quotes, true, false, null, a list [ … ] or an object { … }" },
        { """{ board: ["##"] }""", "(file)", "line 1, column 3: 'b' cannot begin a field name; a field name is written in double quotes, like \"board\"" },
        { """{ "board": ["##"], "pieces": [{ "at": [1, 0], "fixed": tru }] }""", "pieces[0].fixed", "line 1, column 56: pieces[0].fixed: a bare word here is not a value; the only bare words are true, false and null" },
        { """{ "board": ["##"] } { }""", "(file)", "line 1, column 21: '{' follows the end of the level; a file holds one level, in one pair of braces" },
        { "{ \"board\": [\"#\t#\"] }", "board[0]", "line 1, column 15: board[0]: a text holds U+0009, which it cannot hold as it is; write \\t for a tab and \\n for a line break" },
        { new string('[', 40), "[0][0][0][0][0][0][0][0][0][0][0][0][0][0][0][0]", "line 1, column 17: [0][0][0][0][0][0][0][0][0][0][0][0][0][0][0][0]: lists and objects are nested more than 16 deep" },
        { "", "(file)", "line 1, column 1: the file is empty; a level is one object in braces, { … }" },

        // The stated limits.
        { $$"""{ "board": [{{string.Join(", ", Enumerable.Repeat("\"#\"", 65))}}] }""", "board", "board: the board has 65 rows; a board has at most 64 rows" },
        { $$"""{ "board": ["{{new string('#', 65)}}"] }""", "board[0]", "board[0]: the row has 65 cells; a row has at most 64 cells" },
        { With($$""", "streams": [{{string.Join(", ", Enumerable.Repeat("""{ "at": [0, 0] }""", 4097))}}]"""), "streams", "streams: the list has 4097 entries; a board of at most 64 by 64 cells holds at most 4096" },
        { With(""", "streams": [{ "at": [0, 0], "size": [2147483647, 2147483647] }]"""), "streams[0].size", "streams[0].size: [2147483647, 2147483647] from [0, 0] runs past the board of 2 columns and 1 row" },
        { With(""", "streams": [{ "at": [1, 0], "size": [2, 1] }]"""), "streams[0].size", "streams[0].size: [2, 1] from [1, 0] runs past the board of 2 columns and 1 row" },
        { With(""", "streams": [{ "at": [0, 0], "size": [0, 1] }]"""), "streams[0].size", "streams[0].size: a size is [columns, rows], each at least 1" },
        { With(""", "streams": [{ "at": [0, 0], "size": [1, -1] }]"""), "streams[0].size", "streams[0].size: a size is [columns, rows], each at least 1" },
        { With(""", "camera": { "fieldOfView": 0 }"""), "camera.fieldOfView", "camera.fieldOfView: 0 is not a field of view from 10 to 120 degrees" },
        { With(""", "camera": { "fieldOfView": -5 }"""), "camera.fieldOfView", "camera.fieldOfView: -5 is not a field of view from 10 to 120 degrees" },
        { With(""", "camera": { "fieldOfView": 180 }"""), "camera.fieldOfView", "camera.fieldOfView: 180 is not a field of view from 10 to 120 degrees" },
        { With(""", "camera": { "fieldOfView": 1e39 }"""), "camera.fieldOfView", "camera.fieldOfView: 1e39 is not a field of view from 10 to 120 degrees" },
        { With(""", "camera": { "pitch": 91 }"""), "camera.pitch", "camera.pitch: 91 is not a pitch from 5 to 90 degrees below the horizon" },
        { With(""", "camera": { "pitch": 1e39 }"""), "camera.pitch", "camera.pitch: 1e39 is not a pitch from 5 to 90 degrees below the horizon" },
        { With(""", "camera": { "position": [0, 1e39, 0], "euler": [0, 0, 0] }"""), "camera.position", "camera.position: [0, 1e39, 0] is not a position [x, y, z], each from -200 to 200" },
        { With(""", "camera": { "position": [0, 500, 0], "euler": [0, 0, 0] }"""), "camera.position", "camera.position: [0, 500, 0] is not a position [x, y, z], each from -200 to 200" },
        { With(""", "camera": { "position": [0, 5, -5], "euler": [0, 0, 1000] }"""), "camera.euler", "camera.euler: [0, 0, 1000] is not a set of angles [x, y, z] in degrees, each from -360 to 360" },
        { With(""", "camera": { "position": [0, 5, -5] }"""), "camera.euler", "camera.euler: a hand-placed camera needs both a position and angles" },
        { Pieces("""{ "at": [1, 0], "kind": "tee" }"""), "pieces", "pieces: the level has no tree, so it can never be completed; a tree stands behind an end piece that names the source it needs" },
    };

    /// <summary>
    /// Some rows hold two faults, since a level whose only piece is a tee also has no tree. The
    /// message expected for "turns": 4 is still the one about turns, so a fault inside a field must
    /// be told before a fault of the level as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_says_in_one_line_which_field_is_wrong_and_how(string json, string field, string message)
    {
        // Assert.Throws accepts exactly this exception type, so a JsonException that escapes the
        // parser fails the row. The level is passed as text, and the name beside it is what the
        // message must repeat.
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "level9.json"));

        Assert.Equal("level9.json", error.FileName);
        // The field is a path from the level inward, with list indexes from 0: tunnels[0].a.faces
        // is the side of mouth a of the first tunnel. An odd name goes in brackets and quotes, as
        // in pieces[0]["😀"], and a fault that belongs to no field gives "(file)".
        Assert.Equal(field, error.Field);
        // When the written form is broken, a line and column stand before the field. A character
        // counts as one column even if it takes two UTF-16 units: in the row whose title is two
        // emoji, the stray quote is at column 34, where counting units would give 36.
        Assert.Equal("level9.json: " + message, error.Message);
        // The text is already known to equal the row's, so this guards the table: expected words
        // that hold framework terms or a raw control character fail here.
        AssertDesignerWorded(error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_refused_at_their_line_and_column()
    {
        // Written as bytes, because no C# string encodes to this pair: 0xC3 announces a second
        // byte, and 0x28 cannot be one. On the second line fourteen characters come before it (two
        // spaces, "board", a colon, a space, the bracket, the quote and #), so the fault is at
        // column 15.
        byte[] json = [.. "{\n  \"board\": [\"#"u8, 0xC3, 0x28, .. "\"] }"u8];

        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "level9.json"));

        Assert.Equal("level9.json: line 2, column 15: the file is not UTF-8 text here; save it as UTF-8", error.Message);
        // The place is also given as numbers, counted from 1 as in the message.
        Assert.Equal((2, 15), (error.Line, error.Column));
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_allowed_as_before()
    {
        // The first comment needs its line break, or it would swallow the level. The added fields
        // end in a comma, so the text also has a comma right before the closing brace, and the
        // test fails if Parse stops allowing that.
        var json = "\uFEFF// a comment\n" + With(""", "title": "t", /* another */ "dry": "#a0a0a0", """);

        var level = LevelFile.Parse(Encoding.UTF8.GetBytes(json), "level9.json");

        // Title stands before the second comment and Dry after it, so reading both shows that the
        // comment is skipped without harm to its neighbours.
        Assert.Equal("t", level.Title);
        Assert.Equal("#a0a0a0", level.Dry);
    }

    /// <summary>What cannot be read at all is named by its file: missing, a link to nothing, a folder, a pipe, a device, or too large.</summary>
    public static TheoryData<string, string> Unreadable
    {
        // A getter with a body, because the rows depend on the system the tests run on.
        get
        {
            // The first text of a row is the key for the switch in the test, the second the
            // expected problem. A missing file and a link to nothing share one message.
            var data = new TheoryData<string, string>
            {
                { "missing", "the file cannot be read: it is missing, or a link to a file that is not there" },
                { "dangling link", "the file cannot be read: it is missing, or a link to a file that is not there" },
                { "folder", "the file cannot be read: it is a folder, not a file" },
                { "too large", "the file is larger than 1024 KB, the most a level file may be" },
            };
            // These two keys have no case of their own in the switch and go to OddFiles.Make,
            // which this test therefore calls on Linux only.
            if (OperatingSystem.IsLinux())
            {
                data.Add("named pipe", "the file cannot be read: it is a named pipe (FIFO), not a file");
                data.Add("link to a device", "the file cannot be read: it is a device, not a file");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_file_that_cannot_be_read_is_named_with_why(string fault, string problem)
    {
        // A new folder for each row, so the fixed name level4.json cannot meet the file of another
        // row. The expected message gives that name without the folder.
        var folder = Directory.CreateTempSubdirectory("pipebloom-levels-");
        try
        {
            var path = Path.Combine(folder.FullName, "level4.json");
            switch (fault)
            {
                case "dangling link":
                    // Nothing makes gone.json, so the link is there while its target is not.
                    File.CreateSymbolicLink(path, Path.Combine(folder.FullName, "gone.json"));
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "too large":
                    // The title alone has MaxFileBytes letters of one byte each, so with the level
                    // around it the file is over the limit. The JSON is well formed, which leaves
                    // the size as the only fault.
                    File.WriteAllText(path, With($$""", "title": "{{new string('x', LevelLimits.MaxFileBytes)}}" """));
                    break;
                // Nothing is made, so the path leads to no file.
                case "missing":
                    break;
                default:
                    // A new key in Unreadable without a case above would land here too.
                    OddFiles.Make(fault, path);
                    break;
            }

            // On a worker, so that a reader that opens the pipe fails the test instead of hanging it.
            var error = await Assert.ThrowsAsync<LevelFileException>(() => Task.Run(() => LevelFile.Load(path)).WaitAsync(TimeSpan.FromSeconds(20)));

            Assert.Equal("level4.json: " + problem, error.Message);
            // Nothing was read, so no single field can be blamed.
            Assert.Equal(LevelFileException.WholeFile, error.Field);
        }
        finally
        {
            // Runs after a failed assertion too, and clears whatever the row made, a folder named
            // level4.json included.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_largest_board_loads_and_builds_and_one_cell_more_is_refused()
    {
        // Each row is a JSON text with its quotes, ready to be joined by commas into the board.
        var rows = Enumerable.Repeat($"\"{new string('#', LevelLimits.MaxColumns)}\"", LevelLimits.MaxRows);
        // A stream of [64, 64] from [0, 0] ends exactly at the edge of the board, the largest size
        // that does not run past it.
        var json = $$"""{ "board": [{{string.Join(", ", rows)}}], "sources": [{{Source}}], "pieces": [{{Tree}}], "streams": [{ "at": [0, 0], "size": [64, 64] }] }""";

        // Parsing is not enough here: the level is also loaded into a host and stepped, so errors
        // that only come up while it is built or run are caught through Errors.
        var host = Boards.Load(json);
        host.Step(2);
        Assert.Empty(host.Errors);
        // The sides are written as numbers and not taken from LevelLimits, so a change of the
        // limits makes this test fail.
        Assert.Equal((64, 64), (host.Board().Level.Columns, host.Board().Level.Rows));

        // With its quotes the searched text matches a whole row, and all the equal rows grow to 65
        // cells. The first of them is the one told, hence board[0].
        var wider = json.Replace("\"" + new string('#', 64) + "\"", "\"" + new string('#', 65) + "\"", StringComparison.Ordinal);
        Assert.Equal("board[0]", Assert.Throws<LevelFileException>(() => LevelFile.Parse(wider, "level9.json")).Field);
    }

    [Fact]
    public void Every_shipped_level_is_within_the_limits_and_its_file_reads_cleanly()
    {
        var files = LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)).ToList();
        // A fixed count notices a level lost from the folder, which the checks below would pass
        // over. LevelMutants draws its level from 0 to 29 to suit the same count, so a new level
        // needs a change in both places.
        Assert.Equal(30, files.Count);
        Assert.All(files, f =>
        {
            var level = LevelFile.Load(f.Path);
            Assert.InRange(level.Rows, 1, LevelLimits.MaxRows);
            Assert.InRange(level.Columns, 1, LevelLimits.MaxColumns);
            // A tree stands behind an end piece, so a level without one could not be completed.
            Assert.Contains(level.Pieces, p => p.Kind == PieceKind.End);
        });
    }

    /// <summary>
    /// Looks for traces of the framework, control characters and halves of surrogate pairs. It does
    /// not judge the meaning, so a caller still has to compare the text itself.
    /// </summary>
    internal static void AssertDesignerWorded(string message)
    {
        Assert.DoesNotContain("Pipebloom.", message, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", message, StringComparison.Ordinal);
        Assert.DoesNotContain(".NET", message, StringComparison.Ordinal);
        // This phrase and the next two are from messages of System.Text.Json, and would show up if
        // the text of a JsonException were passed on.
        Assert.DoesNotContain("could not be converted", message, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be mapped", message, StringComparison.Ordinal);
        Assert.DoesNotContain("nullability", message, StringComparison.Ordinal);
        // JsonException uses these two labels for its position, which counts from 0 and in bytes,
        // while a designer is given a line and column from 1.
        Assert.DoesNotContain("LineNumber", message, StringComparison.Ordinal);
        Assert.DoesNotContain("BytePositionInLine", message, StringComparison.Ordinal);
        // A line break is a control character, so this also keeps the message on one line. Such
        // characters have to be spelt out, as in "line<U+000A>break".
        Assert.DoesNotContain(message, char.IsControl);
        for (var i = 0; i < message.Length; i++)
        {
            // The test of i + 1 stops a high half at the very end from reading past the text; it
            // goes to the else branch and fails there.
            if (char.IsHighSurrogate(message[i]) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                // Passes over the low half, which would otherwise count as a lone one. In "a😀" the
                // pair is at 1 and 2: i becomes 2 here and 3 in the loop, and the walk ends.
                i++;
            }
            else
            {
                Assert.False(char.IsSurrogate(message[i]), $"half a surrogate pair at {i} of: {message}");
            }
        }
    }
}
