using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The praise word ("Good", "Perfect", "Insane") that springs up over the fight. While "Insane" plays, new
/// praise is ignored so the best word is not cut short.
/// </summary>
public sealed class StimulationText : Component
{
    public StimulAnimations animations = new();

    [ContentIgnore] public Text? text;

    private static readonly Color GoodColor = new(0.55f, 0.95f, 0.45f);
    private static readonly Color PerfectColor = new(0.35f, 0.85f, 1f);
    private static readonly Color InsaneColor = new(1f, 0.45f, 0.75f);

    private Action? insaneDone;

    [ContentIgnore]
    public bool isInsanePlaying { get; set; }

    /// <summary>The state last played, for whoever wants to know what is on screen.</summary>
    [ContentIgnore]
    public string PlayingState { get; private set; } = string.Empty;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        animations.InitStateDictionary();
        insaneDone = () => isInsanePlaying = false;
        if (text != null)
            text.Alpha = 0f;
    }

    public void SetTextAndPlay(StimulType textTypeToSet)
    {
        if (isInsanePlaying)
            return;
        if (text == null || !animations.stateDictionary.TryGetValue(textTypeToSet, out var state))
        {
            Log.Warning($"StimulationText: no state for {textTypeToSet}");
            return;
        }
        text.Content = textTypeToSet switch
        {
            StimulType.Good => "Good",
            StimulType.Perfect => "Perfect",
            _ => "Insane",
        };
        PlayingState = state;
        var insane = textTypeToSet == StimulType.Insane;
        text.Color = insane ? InsaneColor : textTypeToSet == StimulType.Perfect ? PerfectColor : GoodColor;
        isInsanePlaying = insane;
        UiPop.Play(text, insane ? 1.3f : textTypeToSet == StimulType.Perfect ? 1.12f : 1f, insane ? 0.8f : 0.5f, insane ? insaneDone : null);
    }
}
