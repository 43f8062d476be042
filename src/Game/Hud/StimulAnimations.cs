/*
 * Fills the lookup that StimulationText reads: it is empty until InitStateDictionary has run, and
 * None gets no entry, so asking for it finds no state and plays nothing.
 */
namespace Palmstorm.Game.Hud;

/// <summary>The state each praise word plays, by name.</summary>
public sealed class StimulAnimations
{
    public string GoodAnimStateClip = "Good";
    public string PerfectAnimStateClip = "Perfect";
    public string InsaneAnimStateClip = "Insane";

    [Palmstorm.Engine.Content.ContentIgnore]
    public Dictionary<StimulType, string> stateDictionary = [];

    public void InitStateDictionary()
    {
        stateDictionary.Clear();
        stateDictionary[StimulType.Good] = GoodAnimStateClip;
        stateDictionary[StimulType.Perfect] = PerfectAnimStateClip;
        stateDictionary[StimulType.Insane] = InsaneAnimStateClip;
    }
}
