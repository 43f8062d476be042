using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Scenery;

/// <summary>Puts out its parent's effects when one of its particles hits something.</summary>
public sealed class AwesomeStopper : Component
{
    protected override void OnParticleCollision(GameObject other)
    {
        Transform.Parent?.GameObject.GetComponent<AwesomeTargetController>()?.StopUsAll();
        Log.Info("particleCol");
    }
}
