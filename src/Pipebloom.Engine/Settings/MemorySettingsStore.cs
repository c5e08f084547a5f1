namespace Pipebloom.Engine.Settings;

/// <summary>A store that lives as long as the object: for tests and for runs that must not persist.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // A key holds a boxed int or a string, never both, which is the rule every store follows.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public int AddInt(string key, int amount, int defaultValue = 0)
    {
        var sum = (int)Math.Clamp((long)GetInt(key, defaultValue) + amount, int.MinValue, int.MaxValue);
        _values[key] = sum;
        return sum;
    }

    public IDisposable Batch() => NoScope.Instance;

    /// <summary>Never: a store in memory has no disk to fail.</summary>
    public StoreProblem? Problem => null;

    public bool Flush(TimeSpan timeout) => true;

    public void Dispose()
    {
    }

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();

        public void Dispose()
        {
        }
    }
}
