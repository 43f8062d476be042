/*
 * Turns one text into a changed copy of the channel's settings. Apply takes the items from left to
 * right and feeds each result into the next, so a later number replaces an earlier one while
 * placement lists and previews grow. Bare switches, lists and previews are matched first, then the
 * items that take seconds; what falls through both is reported.
 */
using System.Globalization;

namespace Palmstorm.Services.Channel;

/// <summary>
/// Changes the channel's ad settings from one text, so a run can make offers fail without a rebuild
/// ("PALMSTORM_ADS=fail", "unready=coin_mfzs;dj_mfzs,video=3"). Items are separated by commas:
/// "unready", "fail", "unready=P;Q", "fail=P;Q", "video=S", "close=S", "card=S", "duration=S", and
/// "preview-video=P@S;Q@S" or "preview-card=P@S" to have the channel open ads by itself for a look.
/// </summary>
public static class AdSettingsOverride
{
    public const string EnvironmentVariable = "PALMSTORM_ADS";

    /// <summary>The settings changed by the text; an item not understood is reported and skipped.</summary>
    public static ServiceSettings Apply(ServiceSettings settings, string? text, Action<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrWhiteSpace(text))
            return settings;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first '=' splits: "video=3" gives "video" and "3". A bare "fail" has a null
            // value, unlike "fail=", whose value is empty.
            var equals = raw.IndexOf('=');
            var name = equals < 0 ? raw : raw[..equals].Trim();
            var value = equals < 0 ? null : raw[(equals + 1)..].Trim();
            switch (name)
            {
                // Must stay above the plain "unready" case, whose value! relies on the bare word
                // being taken here.
                case "unready" when value == null:
                    settings = settings with { AdsReady = false };
                    continue;
                case "fail" when value == null:
                    settings = settings with { AdsSucceed = false };
                    continue;
                case "unready":
                    settings = settings with { UnreadyPlacements = [.. settings.UnreadyPlacements, .. Placements(value!)] };
                    continue;
                case "fail":
                    settings = settings with { FailingPlacements = [.. settings.FailingPlacements, .. Placements(value!)] };
                    continue;
                // A malformed list makes Previews return null, so the guard fails and the item
                // drops through to the report.
                case "preview-video" when value != null && Previews(value, AdKind.RewardedVideo) is { } videos:
                    settings = settings with { PreviewAds = [.. settings.PreviewAds, .. videos] };
                    continue;
                case "preview-card" when value != null && Previews(value, AdKind.Interstitial) is { } cards:
                    settings = settings with { PreviewAds = [.. settings.PreviewAds, .. cards] };
                    continue;
            }
            // The invariant culture reads "2.5" alike on every machine; zero is accepted, a
            // negative number is reported.
            if (value != null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0f)
            {
                switch (name)
                {
                    case "video":
                        settings = settings with { RewardedVideoSeconds = seconds };
                        continue;
                    case "close":
                        settings = settings with { CloseButtonDelay = seconds };
                        continue;
                    case "card":
                        settings = settings with { InterstitialSeconds = seconds };
                        continue;
                    case "duration":
                        settings = settings with { AdDuration = seconds };
                        continue;
                }
            }
            // Reached only by items no case accepted, since each accepted one has already
            // continued the loop.
            report?.Invoke($"{EnvironmentVariable}: '{raw}' is not an ad setting; it is ignored");
        }
        return settings;
    }

    /// <summary>
    /// All or nothing: "a@2;b" gives null, although its first item is well formed.
    /// </summary>
    private static List<AdPreview>? Previews(string list, AdKind kind)
    {
        var previews = new List<AdPreview>();
        foreach (var item in Placements(list))
        {
            // The last '@' splits, so "a@b@5" means placement "a@b" after 5 seconds; at <= 0
            // rejects a missing '@' and an empty placement.
            var at = item.LastIndexOf('@');
            if (at <= 0 || !float.TryParse(item[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0f)
                return null;
            previews.Add(new AdPreview(item[..at], seconds, kind));
        }
        return previews;
    }

    /// <summary>
    /// Blank entries vanish, so "a; ;b" gives two placements.
    /// </summary>
    private static string[] Placements(string list) =>
        list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
