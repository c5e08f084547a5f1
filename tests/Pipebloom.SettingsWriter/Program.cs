using Pipebloom.Engine.Settings;

// Usage: Pipebloom.SettingsWriter STORE_FILE COUNT
// Writes k0=0, k1=1, ... and prints each i only once a flush has said it is on disk, so every
// printed number is a write the store acknowledged. Stops at COUNT, or when the reader of stdout goes
// away, so a test that dies never leaves it writing.
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: Pipebloom.SettingsWriter STORE_FILE COUNT");
    return 2;
}

using var store = SqliteSettingsStore.Open(Path.GetFullPath(args[0]), line =>
{
    // Writes that fail are only logged by the store; here any such line must fail the run.
    Console.Error.WriteLine(line);
    Environment.Exit(3);
});

var output = Console.Out;
try
{
    for (var i = 0; i < count; i++)
    {
        store.SetInt("k" + i, i);
        if (!store.Flush(TimeSpan.FromSeconds(10)))
        {
            Console.Error.WriteLine($"k{i} was not on disk within 10 s");
            return 3;
        }

        output.WriteLine(i);
        output.Flush();
    }
}
catch (IOException)
{
    return 1;
}
return 0;
