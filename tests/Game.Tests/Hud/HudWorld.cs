/*
 * Sets up the scene that the HUD tests share, in an order that matters. The constructor adds the
 * enemies, fills an inactive level object with its singletons and then activates it, and last
 * creates a canvas with an inactive root. A test builds its widgets under that root with Rect,
 * Button or Carousel and calls Wake, after which Click and the world's input drive them. Changes
 * collects each power announced through the observer.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Progression;

namespace Palmstorm.Game.Tests.Hud;

/// <summary>
/// A level with the hub, the progression singletons (first earned power: ice) and a canvas whose HUD parts
/// the test builds under <see cref="Root"/> before <see cref="Wake"/> brings them to life.
/// </summary>
internal sealed class HudWorld
{
    /// <summary>
    /// Each reward becomes one enemy, so the number of arguments is the enemy count and their sum
    /// the level's reward. No arguments means a level without enemies.
    /// </summary>
    public HudWorld(params int[] enemyRewards)
    {
        foreach (var reward in enemyRewards)
            World.Add<RewardProbe>("Enemy").reward = reward;
        var level = World.Create("Level");
        // Kept inactive while components are added, so that none wakes before the others exist and
        // before progressionData is assigned.
        level.SetActive(false);
        Observer = level.AddComponent<Observer>();
        level.AddComponent<UsefulMethods>();
        level.AddComponent<UpdateManager>();
        level.AddComponent<ObjectPooler>();
        level.AddComponent<PlayerProgress>().progressionData = ProgressionWorld.Data(
            guns: [(GunType.IceGun, 2), (GunType.StoneGun, 3), (GunType.PoisonGun, 3), (GunType.BlackHoleGun, 3),
                (GunType.WaterGun, 3), (GunType.InflationGun, 3)]);
        level.AddComponent<GunProgress>();
        level.AddComponent<PlayerWallet>();
        level.SetActive(true);
        Canvas = UiFactory.CreateCanvas(World.Scene, "Canvas");
        Root = UiFactory.CreateStretched(Canvas.Transform, "Hud");
        // The root sleeps until Wake, which gives a test time to set the fields of its parts and
        // the stored preferences they read on waking.
        Root.GameObject.SetActive(false);
        Observer.OnChangeGun += g => Changes.Add(g);
    }

    /// <summary>
    /// Created by its initializer, which runs before the constructor's body, so the body can add
    /// enemies to it at once.
    /// </summary>
    public TestWorld World { get; } = new();

    public Observer Observer { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public List<GunType> Changes { get; } = [];

    /// <summary>
    /// Activates the root and runs one frame, so work that the parts do in their first frame is
    /// done when a test makes its first check.
    /// </summary>
    public void Wake()
    {
        Root.GameObject.SetActive(true);
        World.Step();
    }

    /// <summary>
    /// Without a parent the part goes under Root and therefore sleeps until Wake; the position then
    /// counts from the given parent.
    /// </summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, Transform? parent = null) =>
        UiFactory.CreateRect(parent ?? Root, name, new Vector2(0.5f, 0.5f), position, size);

    public Button Button(string name, Vector2 position, Transform? parent = null)
    {
        var rt = Rect(name, position, new Vector2(160f, 160f), parent);
        UiFactory.AddImage(rt, null, Color.White);
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A carousel with one button per power, in power order, and the two arrows.</summary>
    public GunButtonsHolder Carousel(params GunType[] guns)
    {
        var area = Rect("Carousel", new Vector2(0f, -600f), new Vector2(1080f, 260f));
        var holder = area.GameObject.AddComponent<GunButtonsHolder>();
        holder.center = Rect("Center", Vector2.Zero, new Vector2(10f, 10f), area);
        holder.scrollPanel = Rect("Strip", Vector2.Zero, new Vector2(200f, 200f), area);
        holder.leftArrow = Button("Left", new Vector2(-470f, 0f), area);
        holder.rightArrow = Button("Right", new Vector2(470f, 0f), area);
        holder.buttons = new GunButton[guns.Length];
        for (var i = 0; i < guns.Length; i++)
        {
            // The buttons all start on the same spot in the strip; nothing here spaces them out.
            var button = Button(guns[i].ToString(), Vector2.Zero, holder.scrollPanel);
            var gunButton = button.GameObject.AddComponent<GunButton>();
            gunButton.gunType = guns[i];
            gunButton.button = button;
            gunButton.rectTransform = (RectTransform)button.Transform;
            // The index in buttons follows the order of the arguments, so tests can name a power
            // by its position.
            holder.buttons[i] = gunButton;
        }
        return holder;
    }

    /// <summary>Presses and releases the pointer over a widget, the way a player clicks it.</summary>
    public void Click(Component widget)
    {
        // The centre is worked out at the time of the click: a rectangle at X 460 and 160 wide is
        // pressed at 540. Pressing and releasing get a frame each, so the widget sees two separate
        // events.
        var r = ((RectTransform)widget.Transform).ScreenRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        World.Input.PointerDown(centre);
        World.Step();
        World.Input.PointerUp(centre);
        World.Step();
    }
}
