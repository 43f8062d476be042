using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Launch;

/// <summary>
/// Finds the buttons a player could press right now (shown, interactable, on screen and the topmost thing under
/// their centre) and picks one with the seed, mostly one that leads on: start, next, restart, decline, close.
/// While the game stands still only those are picked.
/// </summary>
public sealed class ButtonPicker
{
    /// <summary>Chance of taking a leading-on button when there is one; the rest goes to any button (offers too).</summary>
    public const float LeadOnChance = 0.75f;

    private const float MinAlpha = 0.05f;

    // Labels and object names of buttons that move the player along rather than into a side screen.
    private static readonly string[] LeadOnLabels = ["开始", "下一关", "继续", "重新开始", "不用了", "跳过", "关闭", "领取"];
    private static readonly string[] LeadOnNames = ["start", "next", "continue", "restart", "retry", "skip", "close", "decline", "nothanks", "claim"];

    // Side screens a player trying to get on leaves alone: the settings (whose pages open a browser) and the
    // bonus and daily offers (a player declines them); inside them only the leading-on buttons count.
    private static readonly string[] SideScreenNames = ["settings", "bonus", "daily"];

    private readonly GameRuntime runtime;
    private readonly List<Button> buttons = [];
    private readonly List<Button> pressable = [];
    private readonly List<Button> leadOn = [];
    private readonly List<Text> labels = [];

    public ButtonPicker(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The screen centre of the chosen button; false when none can be pressed.</summary>
    public bool TryPick(GameRandom random, out Vector2 screenPoint)
    {
        Collect();
        screenPoint = default;
        if (pressable.Count == 0)
            return false;
        // A paused level (an offer that stops the game at its start) is declined, as a player keen to play would.
        var paused = runtime.Time.TimeScale <= 0f;
        if (paused && leadOn.Count == 0)
            return false;
        var from = paused || (leadOn.Count > 0 && random.Value < LeadOnChance) ? leadOn : pressable;
        var button = from[random.Range(0, from.Count)];
        screenPoint = ((RectTransform)button.Transform).ScreenRect.Center;
        return true;
    }

    /// <summary>Whether <paramref name="button"/> counts as leading on.</summary>
    public bool LeadsOn(Button button)
    {
        if (Contains(button.Name, LeadOnNames))
            return true;
        labels.Clear();
        button.GetComponentsInChildren(labels);
        for (var i = 0; i < labels.Count; i++)
        {
            if (Contains(labels[i].Content, LeadOnLabels))
                return true;
        }
        return false;
    }

    private void Collect()
    {
        buttons.Clear();
        pressable.Clear();
        leadOn.Clear();
        runtime.FindObjectsOfType(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!CanPress(button))
                continue;
            var leads = LeadsOn(button);
            if (!leads && InSideScreen(button))
                continue;
            pressable.Add(button);
            if (leads)
                leadOn.Add(button);
        }
    }

    private bool CanPress(Button button)
    {
        if (!button.IsInteractable() || button.Transform is not RectTransform rect || UiSystem.GroupAlpha(rect) < MinAlpha)
            return false;
        // A clear patch (a hidden developer trigger) is nothing a player sees to press.
        if (button.GetComponent<Graphic>() is { } graphic && graphic.Color.A < MinAlpha)
            return false;
        var centre = rect.ScreenRect.Center;
        var input = runtime.Input;
        if (centre.X < 0f || centre.Y < 0f || centre.X > input.ScreenWidth || centre.Y > input.ScreenHeight)
            return false;
        // Something drawn over the button (an ad, another panel) takes the touch, so the button cannot be pressed.
        var hit = runtime.UI.Raycast(centre);
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, rect))
                return true;
        }
        return false;
    }

    private static bool InSideScreen(Button button)
    {
        for (Transform? t = button.Transform; t != null; t = t.Parent)
        {
            if (Contains(t.GameObject.Name, SideScreenNames))
                return true;
        }
        return false;
    }

    private static bool Contains(string text, string[] words)
    {
        for (var i = 0; i < words.Length; i++)
        {
            if (text.Contains(words[i], StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
