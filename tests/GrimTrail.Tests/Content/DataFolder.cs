/*
 * Copies the shipped JSON files, subfolders included, to a uniquely named temporary folder, so
 * tests can edit or delete pieces there and load the result while the shipped data stays as it
 * was. Dispose deletes the folder, so callers hold it in a using.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

/// <summary>A copy of the shipped data in a temporary folder, to break one piece of.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grimtrail-data-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.GetFiles(GameData.DefaultDirectory, "*.json", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(GameData.DefaultDirectory, source));
            // File.Copy creates no folders, so "levels" must exist before its files arrive.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    public string Path { get; }

    /// <summary>
    /// The change must alter the given root in place, because that same root is written back.
    /// </summary>
    public void Edit(string file, Action<JsonNode> change)
    {
        var path = System.IO.Path.Combine(Path, file);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
