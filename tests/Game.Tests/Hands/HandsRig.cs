using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Hands.Model;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

/// <summary>
/// A player's hands without the rest of the rig: a fire and an ice gun, each with its poses and two effects,
/// and a holder with the built standard hands and a hand-made beast pair whose tinted parts are one plain and
/// one textured renderer. <see cref="Switch"/> does what the guns holder does on a gun switch.
/// </summary>
internal sealed class HandsRig
{
    public static readonly Material SkinMaterial = new("Skin", new Color(0.9f, 0.7f, 0.6f));

    public HandsRig(HandsSkin stored = HandsSkin.Standard)
    {
        World = new TestWorld();
        World.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedHandSkin, (int)stored);
        Observer = World.Add<Observer>("Game");
        var rig = World.Create("Rig").Transform;
        Fire = AddGun("FireGun", rig, new Vector3(0f, 0f, 0f), new Color(1f, 0.45f, 0.1f));
        Ice = AddGun("IceGun", rig, new Vector3(1f, 0f, 0f), new Color(0.4f, 0.8f, 1f));
        Holder = World.Add<HandsHolder>("HandsHolder");

        var standard = World.Create("StandardHands", Holder.Transform);
        Standard = standard.AddComponent<SkinnedHands>();
        Standard.SkinType = HandsSkin.Standard;
        Model = (HandModel)standard.AddComponent(new HandModel { skin = SkinMaterial, cuff = new Material("Cuff", Color.White) });

        var beast = World.Create("BeastHands", Holder.Transform);
        Beast = beast.AddComponent<SkinnedHands>();
        Beast.SkinType = HandsSkin.Beast;
        Beast.effectsPlaces = [World.Create("RightClaw", beast.Transform).Transform, World.Create("LeftClaw", beast.Transform).Transform];
        Fur = World.Add<MeshRenderer>("Fur", beast.Transform);
        Fur.SharedMaterial = new Material("Fur", new Color(0.5f, 0.3f, 0.2f));
        FurTexture = new Texture("FurPattern", 2, 2);
        Pattern = new Material("Pattern", new Color(0.2f, 0.2f, 0.2f)) { MainTexture = FurTexture };
        Striped = World.Add<MeshRenderer>("Stripes", beast.Transform);
        Striped.SharedMaterial = Pattern;
        Beast.colorChangeable = [Fur, Striped];

        Holder.hands = [Standard, Beast];
    }

    public TestWorld World { get; }

    public Observer Observer { get; }

    public RigGun Fire { get; }

    public RigGun Ice { get; }

    public HandsHolder Holder { get; }

    public SkinnedHands Standard { get; }

    public HandModel Model { get; }

    public SkinnedHands Beast { get; }

    /// <summary>The beast's plain tinted part.</summary>
    public MeshRenderer Fur { get; }

    /// <summary>The beast's textured tinted part and its shared material.</summary>
    public MeshRenderer Striped { get; }

    public Material Pattern { get; }

    public Texture FurTexture { get; }

    /// <summary>What the guns holder does when a gun becomes current.</summary>
    public void Switch(RigGun gun) => Holder.UpdateHands(gun.Transform, gun.Places, gun.Effects);

    /// <summary>Initialises the holder and puts the hands on the fire gun, as the guns holder does at creation.</summary>
    public HandsRig Started()
    {
        Holder.Initialize();
        Switch(Fire);
        World.Step();
        return this;
    }

    private RigGun AddGun(string name, Transform rig, Vector3 at, Color power)
    {
        var gun = World.Create(name, rig);
        gun.Transform.LocalPosition = at;
        var idle = World.Create("IdlePlace", gun.Transform).Transform;
        idle.LocalPosition = new Vector3(0f, -0.1f, 0.4f);
        var action = World.Create("ActionPlace", gun.Transform).Transform;
        action.LocalPosition = new Vector3(0f, 0f, 0.55f);
        action.LocalRotation = Rotation.Euler(-20f, 0f, 0f);
        var places = gun.AddComponent<HandsInGunPlacesHolder>();
        places.idlePosition = idle;
        places.actionPosition = action;
        var effects = gun.AddComponent<HandsEffectsHolder>();
        effects.powerMaterial = new Material(name + "Power", power);
        var a = World.Create(name + "EffectA", gun.Transform);
        var b = World.Create(name + "EffectB", gun.Transform);
        a.SetActive(false);
        b.SetActive(false);
        effects.effects = [a.Transform, b.Transform];
        return new RigGun(gun.Transform, places, effects);
    }
}

internal sealed record RigGun(Transform Transform, HandsInGunPlacesHolder Places, HandsEffectsHolder Effects)
{
    public Material Power => Effects.powerMaterial!;
}
