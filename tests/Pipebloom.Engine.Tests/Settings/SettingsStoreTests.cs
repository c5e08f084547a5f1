/*
 * Runs one set of rules against both the in-memory and the SQLite store, so that either can stand
 * in for the other. Each theory gets the kind of store as its first argument; Cross pairs the
 * kinds with test values, and Create opens the store and notes it for Dispose. The test framework
 * makes a new instance for each case, so each starts with a new folder and an empty store.
 */
using Pipebloom.Engine.Settings;

namespace Pipebloom.Engine.Tests.Settings;

// What every store promises, run against each of them.
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<ISettingsStore> _stores = [];

    /// <summary>
    /// Create must know each name listed here; a kind added to both runs through all the theories
    /// of this class.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "sqlite"];

    public static TheoryData<string, int> StoredInts => Cross(int.MinValue, -1, 0, 1, 42, int.MaxValue);

    /// <summary>
    /// Each text guards against one kind of loss: an empty string taken for a missing one, accents
    /// normalised, text cut at a NUL, quotes read as SQL, or long text truncated.
    /// </summary>
    public static TheoryData<string, string> StoredStrings => Cross(
        "",
        "plain",
        "héllo wörld",
        "日本語のテキスト",
        "🌸🪴💧",
        "e\u0301 (combining accent)",
        "line one\nline two\ttabbed",
        "embedded\0nul",
        "'; DROP TABLE settings; --",
        new string('x', 100_000));

    public static TheoryData<string, string> Keys => Cross(
        "best",
        "level 12 stars",
        "ключ",
        "🔑",
        "'; DROP TABLE settings; --",
        "key\0with nul");

    public void Dispose()
    {
        // Stores are closed before the folder goes, because the SQLite store keeps its file open
        // in there.
        foreach (var store in _stores)
            store.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_missing_key_reads_as_the_default_and_is_absent(string kind)
    {
        var store = Create(kind);

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.False(store.HasKey("missing"));

        // Deleting an absent key is allowed and does not create it.
        store.DeleteKey("missing");
        Assert.False(store.HasKey("missing"));
    }

    [Theory]
    [MemberData(nameof(StoredInts))]
    public void An_int_reads_back_as_written(string kind, int value)
    {
        var store = Create(kind);

        store.SetInt("n", value);

        Assert.True(store.HasKey("n"));
        // The default is never the expected value, so a failed read cannot pass by luck. For
        // int.MaxValue the addition wraps to int.MinValue, which unchecked allows.
        Assert.Equal(value, store.GetInt("n", unchecked(value + 1)));
        Assert.Equal("not a string", store.GetString("n", "not a string"));
    }

    [Theory]
    [MemberData(nameof(StoredStrings))]
    public void A_string_reads_back_as_written_even_when_empty(string kind, string value)
    {
        var store = Create(kind);

        store.SetString("s", value);

        Assert.True(store.HasKey("s"));
        // With a default that is not empty, a stored empty string can be told from a missing key.
        Assert.Equal(value, store.GetString("s", "default"));
        Assert.Equal(-5, store.GetInt("s", -5));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Any_key_text_names_its_own_value(string kind, string key)
    {
        var store = Create(kind);
        // The neighbour must outlive both the write and the delete, which shows that odd key text
        // neither acts as SQL nor reaches another entry.
        store.SetInt("neighbour", 1);

        store.SetString(key, "value of " + key);

        Assert.True(store.HasKey(key));
        Assert.Equal("value of " + key, store.GetString(key));
        Assert.Equal(1, store.GetInt("neighbour"));
        store.DeleteKey(key);
        Assert.False(store.HasKey(key));
        Assert.True(store.HasKey("neighbour"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_that_differ_only_by_case_or_normalisation_are_distinct(string kind)
    {
        var store = Create(kind);

        store.SetInt("level", 1);
        store.SetInt("Level", 2);
        // These two look alike on screen: the first has é as one character, the second an e
        // followed by a combining accent. Keys are compared as exact text, so they stay two
        // entries.
        store.SetInt("caf\u00e9", 3);
        store.SetInt("cafe\u0301", 4);

        Assert.Equal([1, 2, 3, 4], new[] { "level", "Level", "caf\u00e9", "cafe\u0301" }.Select(k => store.GetInt(k)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_write_replaces_the_previous_value_of_either_kind(string kind)
    {
        var store = Create(kind);

        store.SetInt("same", 1);
        store.SetInt("same", 2);
        store.SetString("text", "first");
        store.SetString("text", "second");
        store.SetString("became int", "text");
        // A key holds one value of one kind, so writing the other kind removes the old value
        // instead of keeping both side by side.
        store.SetInt("became int", 5);
        store.SetInt("became string", 5);
        store.SetString("became string", "text");

        Assert.Equal(2, store.GetInt("same"));
        Assert.Equal("second", store.GetString("text"));
        Assert.Equal(5, store.GetInt("became int", -1));
        Assert.Equal("default", store.GetString("became int", "default"));
        Assert.Equal("text", store.GetString("became string", "default"));
        Assert.Equal(-1, store.GetInt("became string", -1));
        Assert.True(store.HasKey("became int"));
        Assert.True(store.HasKey("became string"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_are_never_converted_between_kinds(string kind)
    {
        var store = Create(kind);

        store.SetString("numeric text", "42");
        store.SetInt("number", 42);

        // The text 42 is not parsed and the number 42 is not formatted: reading the wrong kind
        // gives the default, just as a missing key does.
        Assert.Equal(-1, store.GetInt("numeric text", -1));
        Assert.Equal("default", store.GetString("number", "default"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Deleting_a_key_removes_only_that_key(string kind)
    {
        var store = Create(kind);
        store.SetInt("int", 3);
        store.SetString("string", "text");
        store.SetInt("kept", 9);

        store.DeleteKey("int");
        store.DeleteKey("string");

        Assert.False(store.HasKey("int"));
        Assert.False(store.HasKey("string"));
        Assert.Equal(-1, store.GetInt("int", -1));
        Assert.Equal("default", store.GetString("string", "default"));
        Assert.Equal(9, store.GetInt("kept"));

        // A deleted key can be used again, even for the other kind: this one held a number before.
        store.SetString("int", "back");
        Assert.Equal("back", store.GetString("int"));
    }

    /// <summary>
    /// The SQLite path is fixed, so a second SQLite store made in the same test would open the same
    /// file.
    /// </summary>
    private ISettingsStore Create(string kind)
    {
        ISettingsStore store = kind switch
        {
            "memory" => new MemorySettingsStore(),
            // Any logged line here is a failure the store swallowed; surface it in the test.
            "sqlite" => SqliteSettingsStore.Open(_folder.PathOf("settings.db"), line => throw new InvalidOperationException(line)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        // Noted before it is returned, so the store is closed even when the test fails later.
        _stores.Add(store);
        return store;
    }

    /// <summary>
    /// Gives one case for each pair of kind and value: six ints and two kinds make 12 cases.
    /// </summary>
    private static TheoryData<string, T> Cross<T>(params T[] values)
    {
        var data = new TheoryData<string, T>();
        foreach (var kind in Stores)
        {
            foreach (var value in values)
                data.Add(kind, value);
        }
        return data;
    }
}
