namespace Pipebloom.Engine.Settings;

/// <summary>
/// Small values the game keeps between runs. A key holds one value, an integer or a string:
/// writing either kind replaces whatever the key held, and reading the other kind from it gives
/// the default. Each write is committed before it returns, so a crash or a killed process loses
/// nothing that was acknowledged. Main thread only.
/// </summary>
/// <remarks>
/// Stores never throw into game code for storage trouble: a write that cannot be committed is
/// reported through the store's error log and leaves the previous value in place.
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
}
