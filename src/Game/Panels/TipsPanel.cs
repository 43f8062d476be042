/*
 * DisPlay sets the text, starts a fade and a rise, and schedules Hide to end the toast. The three
 * tween fields hold what is running, so Hide can cancel it whether it comes from the timer, a
 * newer message or Awake. Callers reach the living panel through Instance.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Panels;

/// <summary>A toast: a short message that fades in, rises a little and goes after two and a half seconds.</summary>
public sealed class TipsPanel : Component
{
    public const float FadeIn = 0.8f;
    public const float Rise = 60f;
    public const float RiseTime = 0.3f;
    public const float ShowTime = 2.5f;

    private static TipsPanel? _instance;

    public Text? tips;

    [ContentIgnore] public bool isShow;

    private CanvasGroup? group;
    private GameObject? bg;
    private Vector3 oriPos;
    private Tween? tween;
    private Tween? rise;
    private Tween? pendingHide;

    public static TipsPanel? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        group = GetComponent<CanvasGroup>();
        bg = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (bg != null)
            oriPos = bg.Transform.LocalPosition;
        Hide();
    }

    protected override void OnDestroy()
    {
        // A panel that woke later may already have taken the slot, so only the current holder
        // clears it.
        if (_instance == this)
            _instance = null;
    }

    public void DisPlay(string text)
    {
        if (!string.IsNullOrEmpty(text) && tips != null)
            tips.Content = text;
        // Kills the earlier delayed Hide too: a message shown 2 s after the last would otherwise
        // vanish after 0.5 s.
        if (isShow)
            Hide();
        isShow = true;
        if (bg != null)
        {
            // The last rise left the child up to 60 units high, and the new one must start from
            // rest.
            bg.Transform.LocalPosition = oriPos;
            bg.SetActive(true);
            rise = bg.Transform.TweenLocalMoveY(oriPos.Y + Rise, RiseTime).SetEase(Ease.Linear);
        }
        if (group != null)
            tween = Runtime.Tweens.Fade(group, 1f, FadeIn).SetEase(Ease.OutSine);
        pendingHide = Runtime.Tweens.DelayedCall(ShowTime, Hide);
    }

    public void Hide()
    {
        tween?.Kill();
        rise?.Kill();
        pendingHide?.Kill();
        tween = rise = pendingHide = null;
        if (group != null)
            group.Alpha = 0f;
        isShow = false;
        bg?.SetActive(false);
    }
}
