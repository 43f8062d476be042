/*
 * Choose maps a name to who is chosen, who steps aside and to which side; Present then starts the
 * moves and the strike together, without waiting for the walk to end.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Game.Hands.Choice;

/// <summary>A character choice for buttons: the chosen one walks to the choice place and strikes, the other steps aside.</summary>
public sealed class ChooseController : Component
{
    public const string Male = "Male";
    public const string Female = "Female";
    public const float MoveTime = 1f;
    public const float AsideDistance = 5f;

    private static readonly int Attack = Animator.StringToHash("Attack");

    public Transform? choosePlace;
    public Animator? male;
    public Animator? female;

    /// <summary>
    /// The match is exact and case-sensitive; any other string, null included, does nothing.
    /// </summary>
    public void Choose(string character)
    {
        switch (character)
        {
            case Male:
                Present(male, female, AsideDistance);
                break;
            case Female:
                Present(female, male, -AsideDistance);
                break;
        }
    }

    /// <summary>
    /// Choosing Male sends the female to (5, 0, 0), choosing Female sends the male to (-5, 0, 0).
    /// </summary>
    private void Present(Animator? chosen, Animator? other, float asideX)
    {
        // Without a choice place the chosen one stays put but still strikes.
        if (chosen != null && choosePlace != null)
        {
            chosen.Transform.TweenMovePooled(choosePlace.Position, MoveTime);
            chosen.Transform.TweenRotatePooled(choosePlace.Rotation, MoveTime);
        }
        other?.Transform.TweenMovePooled(new Vector3(asideX, 0f, 0f), MoveTime);
        chosen?.SetTrigger(Attack);
    }
}
