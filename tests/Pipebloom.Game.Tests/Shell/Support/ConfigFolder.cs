using System.Text.Json.Nodes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Boot;

namespace Pipebloom.Game.Tests.Shell.Support;

/// <summary>
/// A content root of its own holding a copy of the shipped configuration (and no levels), for a test
/// that changes a configuration file as a designer would and starts the game over it.
/// </summary>
internal sealed class ConfigFolder : IDisposable
{
    public const string AdConfigs = "ad_configs.json";
    public const string Shell = "shell.json";

    public ConfigFolder()
    {
        Root = Directory.CreateTempSubdirectory("pipebloom-config-").FullName;
        var folder = Directory.CreateDirectory(ShellContent.Folder(Root)).FullName;
        foreach (var file in Directory.EnumerateFiles(ShellContent.Folder(HeadlessHost.ShippedContent)))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
    }

    /// <summary>The content root to hand the host.</summary>
    public string Root { get; }

    public string PathOf(string file) => Path.Combine(ShellContent.Folder(Root), file);

    /// <summary>Changes the file's JSON in place.</summary>
    public ConfigFolder Edit(string file, Action<JsonObject> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var json = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(json);
        File.WriteAllText(PathOf(file), json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return this;
    }

    /// <summary>Sets one field of ad_configs.json to a JSON value written as text.</summary>
    public ConfigFolder Set(string field, string json) => Edit(AdConfigs, c => c[field] = JsonNode.Parse(json));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
