namespace Pipebloom.Engine.Settings;

/// <summary>
/// Small values the game keeps between runs. A key holds one value, an integer or a string:
/// writing either kind replaces whatever the key held, and reading the other kind from it gives
/// the default. A read always sees the writes made before it. Main thread only.
/// </summary>
/// <remarks>
/// Stores never throw into game code for storage trouble. A persistent store may commit its
/// writes behind the game's back, in the order they were made; <see cref="Flush"/> waits for them,
/// and <see cref="Problem"/> tells, from any thread, why writes are not reaching the disk.
/// </remarks>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Removes the key with its value; a key that is not there is left alone.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer the key holds (<paramref name="defaultValue"/>
    /// when it holds none) in one step of the store itself, so that two additions never lose one;
    /// returns the new value.
    /// </summary>
    int AddInt(string key, int amount, int defaultValue = 0);

    /// <summary>
    /// Groups the writes made until the returned scope is disposed into one: a store commits all of
    /// them or none (a reward's coins with the mark that it was given, say). Scopes may nest; the
    /// outermost one commits.
    /// </summary>
    IDisposable Batch();

    /// <summary>Why writes are not reaching the disk now, or null while they are. Safe on any thread.</summary>
    StoreProblem? Problem { get; }

    /// <summary>Waits up to <paramref name="timeout"/> for every write made so far to be committed; true when they are.</summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>What keeps a store's writes from the disk, in the player's terms and in full.</summary>
/// <param name="Kind">What the player is told about.</param>
/// <param name="Detail">The storage's own account, for the log.</param>
public sealed record StoreProblem(StoreProblemKind Kind, string Detail);

public enum StoreProblemKind
{
    /// <summary>The disk has no room left.</summary>
    DiskFull,

    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly,

    /// <summary>Another program holds the store; writes wait and are tried again.</summary>
    Busy,

    /// <summary>Any other failure to write.</summary>
    Other,
}
