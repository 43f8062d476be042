/*
 * Checks the colours that EnemyHealthVisual gives an enemy's materials and the icon that
 * EmodjiHandler shows. Build makes an enemy with two renderers of two materials each, and the
 * tests then change its health or inflate it and read the materials back through MaterialsOf.
 * Defeat recolours at once, while UpdateVisual blends a step towards a colour picked by health.
 * The icon test needs no enemy rig.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Health;

[Collection(GameStateCollection.Name)]
public class EnemyHealthVisualTests
{
    private static readonly Color Start = new(0.2f, 0.4f, 0.6f);
    private static readonly Color Defeated = new(0.3f, 0.3f, 0.3f);
    private static readonly Color Hurt = new(1f, 0.5f, 0f);
    private static readonly Color Dying = new(1f, 0f, 0f);

    private static (EnemyRig Rig, EnemyHealthVisual Visual, MeshRenderer[] Renderers) Build()
    {
        var rig = new EnemyRig(maxHealth: 100f);
        var renderers = new MeshRenderer[2];
        for (var i = 0; i < renderers.Length; i++)
        {
            renderers[i] = rig.World.Add<MeshRenderer>("Limb" + i, rig.Body.Transform);
            // Only the first material gets a texture and a highlight colour, so the defeat test
            // can see both being replaced.
            var textured = new Material("Body", Start) { MainTexture = new Texture("skin", 2, 2) };
            textured.SetColor(EnemyHealthVisual.HighlightColor, Start);
            renderers[i].SharedMaterials = [textured, new Material("Head", Start)];
        }
        var visual = rig.Body.AddComponent<EnemyHealthVisual>();
        visual.health = rig.Health;
        visual.defeatedColor = Defeated;
        visual.renderers = renderers;
        // The last range lies inside the second on purpose: at 15 percent both match, which shows
        // which row wins.
        visual.percentToColor =
        [
            new HealthPercentToColor { minMaxHealthPercent = new Vector2(50f, 100f), color = Hurt },
            new HealthPercentToColor { minMaxHealthPercent = new Vector2(0f, 30f), color = Dying },
            new HealthPercentToColor { minMaxHealthPercent = new Vector2(10f, 20f), color = Defeated },
        ];
        rig.World.Step();
        return (rig, visual, renderers);
    }

    /// <summary>
    /// Runs lazily and reads SharedMaterials during the assertion, so it sees the materials the
    /// renderers hold after the change, even if they were swapped for new ones.
    /// </summary>
    private static IEnumerable<Material> MaterialsOf(MeshRenderer[] renderers)
    {
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.SharedMaterials)
                yield return material!;
        }
    }

    [Fact]
    public void DefeatRecoloursEveryMaterialOfEveryRenderer()
    {
        var (rig, _, renderers) = Build();

        // Exactly full health, so the defeat event comes in this call and the colours are checked
        // without another step.
        rig.Health.TakeDamage(100f);

        Assert.All(MaterialsOf(renderers), m =>
        {
            Assert.Equal(Defeated, m.Color);
            Assert.Equal(Defeated, m.GetColor(EnemyHealthVisual.ShadowColor));
            Assert.Equal(Color.White, m.GetColor(EnemyHealthVisual.HighlightColor));
            Assert.Null(m.MainTexture);
        });
    }

    [Fact]
    public void InflationLeavesTheBodyColourAlone()
    {
        var (rig, _, renderers) = Build();

        // An inflated enemy counts as dead but raises no defeat, so the defeated colour must not
        // appear.
        rig.Inflation.Inflate(1f);

        Assert.All(MaterialsOf(renderers), m => Assert.Equal(Start, m.Color));
    }

    /// <summary>
    /// Health 100 and 50 sit on the edges of the first range and match nothing. Health 20 is inside
    /// 0 to 30 but on the edge of 10 to 20, so it gives the dying colour; health 15 is inside both,
    /// and the later row wins.
    /// </summary>
    [Theory]
    [InlineData(0f, false, null)]
    [InlineData(50f, false, null)]
    [InlineData(30f, true, "hurt")]
    [InlineData(80f, true, "dying")]
    [InlineData(85f, true, "defeated")]
    public void UpdateVisualMovesTowardsTheLastRowThatHoldsTheHealthStrictly(float damage, bool moves, string? towards)
    {
        var (rig, visual, renderers) = Build();
        rig.Health.TakeDamage(damage);
        // Rows without a target also fall to the last arm, which is harmless because expected
        // ignores target when moves is false.
        var target = towards switch { "hurt" => Hurt, "dying" => Dying, _ => Defeated };

        visual.UpdateVisual();

        // One call moves only part of the way, by the frame time times 20, starting from the
        // original colour.
        var expected = moves ? Color.Lerp(Start, target, rig.World.Runtime.Time.DeltaTime * 20f) : Start;
        Assert.All(MaterialsOf(renderers), m => Assert.Equal(expected, m.Color));
        // Guards the test itself: with a zero frame time the blend would equal Start and the
        // moving rows would prove nothing.
        Assert.NotEqual(moves, expected == Start);
    }

    [Theory]
    [InlineData(Emodji.Angry)]
    [InlineData(Emodji.Damaged)]
    [InlineData(Emodji.Defeated)]
    public void SetEmodjiShowsExactlyTheChosenIcon(Emodji key)
    {
        var world = new TestWorld();
        var handler = world.Add<EmodjiHandler>("Enemy");
        var icons = new GameObject[3];
        for (var i = 0; i < icons.Length; i++)
            icons[i] = world.Create("Icon" + i, handler.Transform);
        handler.angry = icons[0];
        handler.damaged = icons[1];
        handler.defeated = icons[2];
        world.Step();

        // Showing another icon first proves that the next call hides it; for the Defeated row it
        // checks that repeating a key keeps the icon on.
        handler.SetEmodji(Emodji.Defeated);
        handler.SetEmodji(key);

        // Relies on the enum values 0, 1 and 2 following the order angry, damaged, defeated used
        // for the array.
        for (var i = 0; i < icons.Length; i++)
            Assert.Equal(i == (int)key, icons[i].ActiveSelf);
    }
}
