/*
 * Builds one key and value from an enum member and hands them to the level statistics object found
 * at that moment; without one the event is dropped.
 */
using System.Globalization;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>The "universal_skin_click" statistics event sent when a power or skin enters the shop or is owned.</summary>
internal static class UnlockStatistics
{
    public const string EventName = "universal_skin_click";

    /// <summary>
    /// Refilled for each event to save an allocation, so its contents last only until the next
    /// send.
    /// </summary>
    private static readonly List<KeyValuePair<string, string>> Attributes = new(1);

    /// <summary>
    /// The number is the enum's own value, (GunType)2 giving "plasma_2", so renumbering the enum
    /// changes what is reported.
    /// </summary>
    public static void Gun(GunType gun) => Send("elements", "plasma_" + ((int)gun).ToString(CultureInfo.InvariantCulture));

    public static void HandsSkin(HandsSkin skin) => Send("skins", "spear_" + ((int)skin).ToString(CultureInfo.InvariantCulture));

    private static void Send(string key, string value)
    {
        var statistics = GameStatics.Runtime?.FindObjectOfType<ILevelStatistics>();
        if (statistics == null)
            return;
        Attributes.Clear();
        Attributes.Add(new(key, value));
        statistics.CustomEvent(EventName, Attributes);
    }
}
