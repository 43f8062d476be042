using System.Text;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Tests.Play;

/// <summary>Every text of the loaded scenes, shown or waiting in an inactive panel, as the player would read it.</summary>
internal static class ShownTexts
{
    /// <summary>CJK ideographs, their punctuation, kana, Hangul and full-width forms.</summary>
    public static bool IsChinese(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3134F);

    public static bool HasChinese(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (IsChinese(r.Value))
                return true;
        }
        return false;
    }

    /// <summary>The text as drawn: the shown text's codepoints, tags taken out.</summary>
    public static string Drawn(Text text)
    {
        var sb = new StringBuilder();
        foreach (var cp in text.Codepoints)
            sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    public static List<Text> All(GameRuntime runtime)
    {
        var texts = new List<Text>();
        var roots = new List<GameObject>();
        foreach (var scene in runtime.Scenes.LoadedScenes)
            scene.GetRootObjects(roots);
        runtime.Scenes.PersistentScene.GetRootObjects(roots);
        foreach (var root in roots)
            root.GetComponentsInChildren(texts, includeInactive: true);
        return texts;
    }

    public static List<Text> Of(GameObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        return texts;
    }

    /// <summary>"where: object path: drawn text" for each text that draws a Chinese character.</summary>
    public static void AddChinese(IEnumerable<Text> texts, string where, ISet<string> into)
    {
        foreach (var text in texts)
        {
            var drawn = Drawn(text);
            if (HasChinese(drawn))
                into.Add($"{where}: {PathOf(text.Transform)}: {drawn}");
        }
    }

    public static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
