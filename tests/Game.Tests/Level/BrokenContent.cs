using System.Text.RegularExpressions;

namespace Palmstorm.Game.Tests.Level;

/// <summary>How a scene file is broken: each fails the load in its own way.</summary>
public enum Breakage
{
    Truncated,
    UnknownComponent,
    DanglingPrefab,
    WrongType,
}

/// <summary>A copy of the shipped content folder in a temporary directory, with some scene files broken.</summary>
internal static partial class BrokenContent
{
    /// <summary>Every scene of the shipped build order but the start-up one: every level any list can name.</summary>
    public static string[] LevelScenes()
    {
        var source = Core.Support.ContentCopy.ShippedRoot;
        using var index = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, "index.json")));
        return index.RootElement.GetProperty("scenes").EnumerateArray()
            .Select(s => s.GetString()!)
            .Where(s => s != Palmstorm.Game.Core.GameConstants.PreloadSceneName)
            .ToArray();
    }

    public static string Copy(Breakage how, params string[] scenes)
    {
        var root = Core.Support.ContentCopy.Make("palmstorm-broken");
        foreach (var scene in scenes)
        {
            var path = Path.Combine(root, "scenes", scene + ".json");
            File.WriteAllText(path, Break(File.ReadAllText(path), how));
        }
        return root;
    }

    /// <summary>What the load's message names for the breakage, besides the file.</summary>
    public static string Fault(Breakage how) => how switch
    {
        Breakage.Truncated => "not valid JSON",
        Breakage.UnknownComponent => "NoSuchComponent",
        Breakage.DanglingPrefab => "prefabs/Missing/NoSuchPrefab",
        _ => "scenesLoadType",
    };

    private static string Break(string json, Breakage how)
    {
        var broken = how switch
        {
            Breakage.Truncated => json[..(json.Length / 2)],
            Breakage.UnknownComponent => FirstComponents().Replace(json, "\"components\": [ { \"NoSuchComponent\": {} },", 1),
            Breakage.DanglingPrefab => FirstPrefab().Replace(json, "\"prefab\": \"prefabs/Missing/NoSuchPrefab\"", 1),
            _ => LoadType().Replace(json, "\"scenesLoadType\": [1, 2]", 1),
        };
        Assert.NotEqual(json, broken);
        return broken;
    }

    [GeneratedRegex("\"components\": \\[")]
    private static partial Regex FirstComponents();

    [GeneratedRegex("\"prefab\": \"prefabs/[^\"]+\"")]
    private static partial Regex FirstPrefab();

    [GeneratedRegex("\"scenesLoadType\": \"\\w+\"")]
    private static partial Regex LoadType();
}
