/*
 * Shows the state of a rewarded video whose clock is kept by InWindowAds. Show prepares the texts
 * and resets the views, Update then redraws the time left on each frame, ShowRewarded swaps in the
 * reward line, and Hide takes the layer down. Show has to come before Update, because Update picks
 * its text from the table Show fills. Clicks on Close and the decision to end the ad belong to the
 * owner.
 */
using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Ads;

/// <summary>The full-screen rewarded video: a picture, a countdown and its bar, and a close button that comes later.</summary>
internal sealed class RewardedVideoOverlay
{
    private readonly AdTexts texts;
    private readonly Image bar;
    private readonly Text countdown;
    private readonly Text hint;
    private readonly Text done;
    // Countdown texts made once per video, so the running countdown does not build strings.
    private string[] remainingTexts = [];
    /// <summary>
    /// The translated format the table was built from; a different one, as after a language change,
    /// forces a rebuild.
    /// </summary>
    private string remainingFormat = string.Empty;
    /// <summary>
    /// The second now written in the countdown, or -1 when the next Update must write it afresh.
    /// </summary>
    private int shownSeconds = -1;

    public RewardedVideoOverlay(RectTransform canvas, UiSprites sprites, AdTexts texts)
    {
        this.texts = texts;
        Root = AdViewKit.Layer(canvas, "RewardedVideo", AdViewKit.Backdrop);
        AdViewKit.Tag(Root, sprites, texts.adLabel, new Vector2(0f, 1f), new Vector2(110f, -90f));
        AdViewKit.Label(Root, "Title", texts.rewardedTitle, new Vector2(0f, 560f), new Vector2(900f, 100f), 72f, Color.White).Bold = true;
        AdViewKit.Picture(Root, sprites, new Vector2(0f, 160f), new Vector2(900f, 560f), new Color(0.22f, 0.36f, 0.7f));
        AdViewKit.Label(Root, "Note", texts.rewardedNote, new Vector2(0f, -160f), new Vector2(900f, 50f), 32f, AdViewKit.Muted);
        var track = UiFactory.CreateRect(Root, "Bar", new Vector2(0.5f), new Vector2(0f, -240f), new Vector2(820f, 36f));
        UiFactory.AddImage(track, sprites.Get("pill"), new Color(1f, 1f, 1f, 0.15f), ImageType.Sliced);
        var fill = UiFactory.CreateStretched(track, "Fill", 4f);
        bar = UiFactory.AddImage(fill, sprites.Get("pill"), AdViewKit.Accent, ImageType.Filled);
        bar.FillMethod = FillMethod.Horizontal;
        countdown = AdViewKit.Label(Root, "Countdown", string.Empty, new Vector2(0f, -340f), new Vector2(900f, 90f), 64f, Color.White);
        countdown.Bold = true;
        hint = AdViewKit.Label(Root, "Hint", texts.closedEarly, new Vector2(0f, -430f), new Vector2(900f, 60f), 38f, AdViewKit.Muted);
        // Placed at the same height as the countdown, so only one of the two may be active at a
        // time.
        done = AdViewKit.Label(Root, "Done", texts.rewardedDone, new Vector2(0f, -340f), new Vector2(900f, 100f), 80f, AdViewKit.TagColor);
        done.Bold = true;
        Close = AdViewKit.CloseButton(Root, sprites, texts.closeLabel);
    }

    public RectTransform Root { get; }

    public RectTransform Close { get; }

    /// <summary>The countdown text on screen.</summary>
    public string CountdownText => countdown.Content;

    public void Show(float seconds)
    {
        // Rounded up, so a 5.5 second video starts at 6 and needs seven texts, 0 to 6. Zero or
        // negative lengths give the single text for 0.
        var whole = Math.Max(0, (int)MathF.Ceiling(seconds));
        // In the language shown: the language cannot change while the video covers the screen.
        var format = countdown.Runtime.UI.Texts.Translate(texts.remainingFormat);
        if (remainingTexts.Length != whole + 1 || !string.Equals(remainingFormat, format, StringComparison.Ordinal))
        {
            remainingFormat = format;
            remainingTexts = new string[whole + 1];
            for (var i = 0; i <= whole; i++)
                remainingTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        }
        // Update never computes -1, so its first call writes the text even if the last video
        // stopped on the same second.
        shownSeconds = -1;
        done.GameObject.SetActive(false);
        countdown.GameObject.SetActive(true);
        hint.GameObject.SetActive(false);
        Close.GameObject.SetActive(false);
        Root.GameObject.SetActive(true);
        // Fills in the full time and an empty bar at once, so nothing from the previous video
        // stays visible.
        Update(0f, seconds, closable: false);
    }

    /// <summary>Shows the time left of a video of <paramref name="seconds"/> after <paramref name="elapsed"/> seconds.</summary>
    public void Update(float elapsed, float seconds, bool closable)
    {
        // Rounding up keeps 1 on screen until the time is really over: 3.2 seconds into a 5 second
        // video, 1.8 are left and 2 is shown. The clamp keeps the index inside the table.
        var left = Math.Clamp((int)MathF.Ceiling(seconds - elapsed), 0, remainingTexts.Length - 1);
        if (left != shownSeconds)
        {
            shownSeconds = left;
            countdown.Content = remainingTexts[left];
        }
        // A video without length counts as complete, which avoids a division by zero.
        bar.FillAmount = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
        if (Close.GameObject.ActiveSelf != closable)
        {
            Close.GameObject.SetActive(closable);
            // The hint follows the close button and changes only along with it; Show switches both
            // off, so they start in step.
            hint.GameObject.SetActive(closable);
        }
    }

    /// <summary>The video ran to its end: the reward line replaces the countdown.</summary>
    public void ShowRewarded()
    {
        bar.FillAmount = 1f;
        countdown.GameObject.SetActive(false);
        hint.GameObject.SetActive(false);
        // The video has been watched in full, so it can no longer be closed early; the owner ends
        // it after a short beat.
        Close.GameObject.SetActive(false);
        done.GameObject.SetActive(true);
    }

    public void Hide() => Root.GameObject.SetActive(false);
}
