using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>The crackle over the broken robot: its bolts and sparks show for two seconds after it falls apart.</summary>
public sealed class BrokenRobotLightning : Component
{
    public const float ShowTime = 2f;

    public GameObject[] lightnings = [];

    private RoutineHandle hide;

    public bool IsLit { get; private set; }

    public void LightUp()
    {
        SetShown(true);
        if (!GameObject.ActiveInHierarchy)
            return;
        StopRoutine(hide);
        hide = CallAfter(ShowTime, HideLater, this);
    }

    // A pooled delayed call, as a routine that waited and then ran: it allocates nothing.
    private static readonly Action<BrokenRobotLightning> HideLater = static c => c.SetShown(false);

    private void SetShown(bool shown)
    {
        IsLit = shown;
        for (var i = 0; i < lightnings.Length; i++)
        {
            if (!GameObject.IsNullOrDead(lightnings[i]))
                lightnings[i].SetActive(shown);
        }
    }
}
