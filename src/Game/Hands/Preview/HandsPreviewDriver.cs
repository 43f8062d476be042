using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Hands.Preview;

/// <summary>
/// Plays the hands the way the guns holder does, without a rig: on a gun, resting, then holding the power,
/// releasing and tapping, over and over, so the poses can be looked at in a window or a screenshot.
/// </summary>
public sealed class HandsPreviewDriver : Component
{
    public HandsHolder? holder;
    public Transform? gun;
    public float restSeconds = 1.5f;
    public float holdSeconds = 2f;

    /// <summary>Taps after each release, this far apart.</summary>
    public float tapSeconds = 0.6f;

    public int taps = 2;

    private float phaseTime;
    private int phase;
    private int tapsDone;

    protected override void Start()
    {
        if (holder == null || gun == null)
        {
            Log.Error($"HandsPreviewDriver on '{Name}': needs a holder and a gun");
            Enabled = false;
            return;
        }
        holder.Initialize();
        holder.UpdateHands(gun, gun.GameObject.GetComponent<HandsInGunPlacesHolder>(), gun.GameObject.GetComponent<HandsEffectsHolder>());
    }

    protected override void Update()
    {
        if (holder == null)
            return;
        phaseTime += Time.DeltaTime;
        switch (phase)
        {
            case 0 when phaseTime >= restSeconds:
                Next();
                break;
            case 1:
                holder.AnimateAttack();
                if (phaseTime >= holdSeconds)
                {
                    holder.AnimateIdle();
                    Next();
                }
                break;
            case 2 when phaseTime >= tapSeconds:
                if (tapsDone < taps)
                {
                    holder.AnimateShot();
                    tapsDone++;
                    phaseTime = 0f;
                }
                else
                {
                    tapsDone = 0;
                    phase = 0;
                    phaseTime = 0f;
                }
                break;
        }
    }

    private void Next()
    {
        phase++;
        phaseTime = 0f;
    }
}
