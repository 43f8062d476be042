using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palmstorm.Game.Tests.Content;

/// <summary>Makes the broken form of one content file; null when the file has nothing that breakage could hit.</summary>
internal static class BrokenFile
{
    /// <summary>Names no file, scene, prefab or asset of the shipped content.</summary>
    public const string Missing = "NoSuchThing";

    private static readonly JsonDocumentOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[]? Break(string file, byte[] original, FileBreakage how)
    {
        if (how == FileBreakage.Truncated)
            return original[..(original.Length / 2)];
        if (how == FileBreakage.Binary)
            return [0x00, 0xFF, 0xFE, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0xC3, 0x28, 0x00, 0xA0, 0xA1];
        if (!file.EndsWith(".json", StringComparison.Ordinal))
            return null;
        var root = JsonNode.Parse(original, documentOptions: Lenient)!;
        var changed = how == FileBreakage.WrongType ? BreakType(root) : BreakReference(file, root);
        return changed ? Encoding.UTF8.GetBytes(root.ToJsonString()) : null;
    }

    // A number is the commonest typed value; a file without one still has an array, or at least a flag.
    private static bool BreakType(JsonNode root) =>
        ReplaceFirst(root, (node, _) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? JsonValue.Create("x") : null)
        || ReplaceFirst(root, (node, _) => node is JsonArray ? new JsonObject() : null)
        || ReplaceFirst(root, (node, _) => node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? JsonValue.Create("x") : null);

    private static bool BreakReference(string file, JsonNode root)
    {
        if (file == "index.json")
        {
            // The start-up scene stays: the first level is the one that goes missing.
            var scenes = root["scenes"]!.AsArray();
            scenes[1] = Missing;
            return true;
        }
        // A prefab or asset path first; else a mesh, sprite or material named by content.
        return ReplaceFirst(root, (node, key) => Dangle(node, key, IsPath))
            || ReplaceFirst(root, (node, key) => Dangle(node, key, IsAssetName));
    }

    private static JsonNode? Dangle(JsonNode node, string? key, Func<string?, string, bool> names) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && names(key, v.GetValue<string>())
            ? JsonValue.Create(v.GetValue<string>() + Missing)
            : null;

    private static bool IsPath(string? key, string value) =>
        key is "prefab" or "asset" or "ref" || value.StartsWith("prefabs/", StringComparison.Ordinal) || value.StartsWith("data/", StringComparison.Ordinal);

    private static bool IsAssetName(string? key, string value) =>
        key != null && (key.Equals("Sprite", StringComparison.OrdinalIgnoreCase) || key.Equals("Mesh", StringComparison.OrdinalIgnoreCase)
            || key.Equals("SharedMaterial", StringComparison.OrdinalIgnoreCase) || key.Equals("icon", StringComparison.OrdinalIgnoreCase));

    // Depth first in file order; the replacement sees the value and the key it stands under (null in an array).
    private static bool ReplaceFirst(JsonNode node, Func<JsonNode, string?, JsonNode?> replacement)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o.ToList())
                {
                    if (value == null)
                        continue;
                    if (replacement(value, key) is { } r)
                    {
                        o[key] = r;
                        return true;
                    }
                    if (ReplaceFirst(value, replacement))
                        return true;
                }
                return false;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is not { } item)
                        continue;
                    if (replacement(item, null) is { } r)
                    {
                        a[i] = r;
                        return true;
                    }
                    if (ReplaceFirst(item, replacement))
                        return true;
                }
                return false;
            default:
                return false;
        }
    }
}
