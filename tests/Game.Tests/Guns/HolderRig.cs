/*
 * Builds the small scene the gun holder tests share: a TestWorld, an Observer, and a GunsHolder
 * with three ProbeGuns beside a resting place. The constructor wires everything while the holder's
 * object is inactive and activates it last, after which tests step World and read Holder, Guns and
 * Shown. PlainHands is static so that hands can also be built for another world.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

/// <summary>A rig's gun holder with fire, telekinesis and ice probes, all hidden until the holder shows one.</summary>
internal sealed class HolderRig
{
    public const float Frame = 0.02f;
    public static readonly Vector3 Rest = new(0f, 1f, 2f);

    public HolderRig(int? storedGun = null, bool withHands = true)
    {
        // Linear easing makes heights during a switch proportional to time, which the halfway
        // checks depend on.
        World.Runtime.Tweens.DefaultEase = Ease.Linear;
        // Has to be stored before the holder is activated, because the holder picks its first gun
        // from this preference at once.
        if (storedGun is { } stored)
            World.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, stored);
        Observer = World.Add<Observer>("Observer");
        var rig = World.Create("Rig");
        var place = World.Create("GunPlace", rig.Transform);
        place.Transform.LocalPosition = Rest;
        var holderObject = World.Create("Guns", rig.Transform);
        holderObject.SetActive(false);
        foreach (var type in new[] { GunType.FireGun, GunType.TelekinesisGun, GunType.IceGun })
        {
            var go = World.Create(type.ToString(), holderObject.Transform);
            go.SetActive(false);
            var gun = go.AddComponent<ProbeGun>();
            gun.GunType = type;
            gun.rayPlace = go.Transform;
            go.AddComponent<HandsEffectsHolder>();
            go.AddComponent<HandsInGunPlacesHolder>();
            Guns[type] = gun;
        }
        Holder = holderObject.AddComponent<GunsHolder>();
        Holder.gunPlace = place.Transform;
        Holder.gunsFollowMouse = true;
        Holder.guns = [.. Guns.Values];
        if (withHands)
            Holder.handsHolder = PlainHands(World, null);
        // Static text left by an earlier test would otherwise precede this rig's entries; it is
        // cleared before activation, which writes the first one.
        GunsHolder.useGuns = string.Empty;
        holderObject.SetActive(true);
    }

    public TestWorld World { get; } = new(frameLength: Frame);

    public Observer Observer { get; }

    public GunsHolder Holder { get; }

    public Dictionary<GunType, ProbeGun> Guns { get; } = [];

    /// <summary>
    /// Evaluated anew on each read, so it reflects the visibility at that moment.
    /// </summary>
    public IEnumerable<GunType> Shown => Guns.Where(g => g.Value.GameObject.ActiveSelf).Select(g => g.Key);

    /// <summary>Frames until the current gun changes, or -1 within the limit.</summary>
    public int FramesUntilCurrentIs(GunType type, int limit = 50)
    {
        // Steps before it checks, so the smallest result is 1, even when the gun asked for is
        // already current.
        for (var frames = 1; frames <= limit; frames++)
        {
            World.Step();
            if (Holder.CurrentGun?.GunType == type)
                return frames;
        }
        return -1;
    }

    /// <summary>A hands holder with one pair of model-less standard hands.</summary>
    public static HandsHolder PlainHands(TestWorld world, Palmstorm.Engine.Objects.Transform? parent)
    {
        var holder = world.Add<HandsHolder>("Hands", parent);
        holder.hands = [world.Add<SkinnedHands>("Standard", holder.Transform)];
        return holder;
    }
}
