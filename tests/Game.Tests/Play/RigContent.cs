/*
 * Makes a copy of the content, strips one gun component from the player prefab in it and returns
 * the copy's root, which can serve as a content directory for a run. The prefab is edited as a
 * JSON tree, searched recursively for arrays named "guns".
 */
using System.Text.Json.Nodes;

namespace Palmstorm.Game.Tests.Play;

/// <summary>A copy of the shipped content whose player rig lacks one gun, as a rig made before that gun existed.</summary>
internal static class RigContent
{
    public static string WithoutGun(string gunComponent)
    {
        var root = Core.Support.ContentCopy.Make("palmstorm-rig");
        var player = Path.Combine(root, "prefabs", "Rig", "Player.json");
        var rig = JsonNode.Parse(File.ReadAllText(player))!;
        var removed = RemoveFromGunsLists(rig, gunComponent);
        // A misspelt or renamed component would otherwise leave the rig whole, and a test relying
        // on the missing gun would prove nothing.
        Assert.True(removed > 0, $"the shipped rig has no {gunComponent} to take out");
        File.WriteAllText(player, rig.ToJsonString());
        return root;
    }

    private static int RemoveFromGunsLists(JsonNode node, string gunComponent)
    {
        var removed = 0;
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj.ToList())
            {
                if (key == "guns" && value is JsonArray guns)
                {
                    // Goes backwards because RemoveAt shifts later entries down: removing index 1
                    // of 3 moves entry 2 to 1, and that one was already checked.
                    for (var i = guns.Count - 1; i >= 0; i--)
                    {
                        // A null entry or one without "component" compares as null and stays.
                        if (guns[i]?["component"]?.GetValue<string>() == gunComponent)
                        {
                            guns.RemoveAt(i);
                            removed++;
                        }
                    }
                }
                else if (value != null)
                {
                    removed += RemoveFromGunsLists(value, gunComponent);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
                if (item != null)
                    removed += RemoveFromGunsLists(item, gunComponent);
        }
        return removed;
    }
}
