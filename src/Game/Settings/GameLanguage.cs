using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Settings;

/// <summary>
/// The language of the player texts. The content is written in Chinese; English is shown through the table
/// content/text/en.json, keyed by the Chinese texts. The settings panel's choice is stored; the launch option
/// <c>--lang</c> overrides it for one run.
/// </summary>
public static class GameLanguage
{
    public const string Chinese = TextTable.SourceLanguage;
    public const string English = "en";

    public static readonly IReadOnlyList<string> Known = [Chinese, English];

    public static bool IsKnown(string? language) => language is Chinese or English;

    /// <summary>The language a run starts in: the launch option, else the stored choice, else Chinese.</summary>
    public static string Choose(GameRuntime runtime, string? launchOption)
    {
        if (IsKnown(launchOption))
            return launchOption!;
        var stored = runtime.Preferences.GetLanguage();
        if (stored.Length == 0)
            return Chinese;
        if (IsKnown(stored))
            return stored;
        runtime.Log.Warning($"GameLanguage: the stored language '{stored}' is not one the game has; Chinese is shown");
        return Chinese;
    }

    /// <summary>The language shown now.</summary>
    public static string Current(GameRuntime runtime) => runtime.UI.Texts.Language;

    /// <summary>Shows the texts in <paramref name="language"/> from now on; a table that cannot be read leaves them in Chinese.</summary>
    public static void Apply(GameRuntime runtime, string language)
    {
        if (!IsKnown(language) || language == Chinese)
        {
            runtime.UI.Texts.Use(Chinese, null);
            return;
        }
        if (runtime.Scenes.Source is not ContentLibrary library)
        {
            runtime.Log.Warning($"GameLanguage: no content folder to read the '{language}' texts from; Chinese is shown");
            runtime.UI.Texts.Use(Chinese, null);
            return;
        }
        runtime.UI.Texts.Use(language, library.LoadTextTable(language));
        runtime.Log.Info($"GameLanguage: texts in '{runtime.UI.Texts.Language}' ({runtime.UI.Texts.Count} entries)");
    }

    /// <summary>The player's choice: shown at once and kept for the next start.</summary>
    public static void Switch(GameRuntime runtime, string language)
    {
        Apply(runtime, language);
        runtime.Preferences.SetLanguage(Current(runtime));
    }
}
