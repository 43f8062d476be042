/*
 * Pins down when renderers share a material and when they own a copy. SharedMaterial hands out the
 * assigned object, so edits to it reach its other users; reading Material gives the renderer its
 * own copy, which SharedMaterial then returns as well, until a new assignment drops it. The
 * remaining tests cover the same rule per slot, the fallback of named colours and the independence
 * of copied materials.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void RendererMaterialIsACopyAndLeavesTheSharedAssetAlone()
    {
        var world = new TestWorld();
        var asset = new Material("Enemy", Red);
        var a = world.Add<MeshRenderer>("A");
        var b = world.Add<MeshRenderer>("B");
        a.SharedMaterial = asset;
        b.SharedMaterial = asset;

        // Reading the property is what makes the copy, so the colour change lands on A's own
        // material and B keeps the red asset.
        a.Material!.Color = Blue;

        Assert.Equal(Red, asset.Color);
        Assert.Equal(Red, b.SharedMaterial.Color);
        Assert.NotSame(asset, a.SharedMaterial);
        // Repeated reads return the same copy; otherwise earlier changes would be lost.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void ChangingTheSharedMaterialReachesEveryRendererThatUsesIt()
    {
        var world = new TestWorld();
        var asset = new Material("Wall", Red);
        var a = world.Add<MeshRenderer>("A");
        var b = world.Add<MeshRenderer>("B");
        a.SharedMaterial = asset;
        b.SharedMaterial = asset;

        a.SharedMaterial.Color = Blue;

        Assert.Equal(Blue, b.SharedMaterial!.Color);
        Assert.Same(asset, b.SharedMaterial);
    }

    [Fact]
    public void AssigningASharedMaterialDropsTheRenderersCopy()
    {
        var world = new TestWorld();
        var r = world.Add<MeshRenderer>("R");
        r.SharedMaterial = new Material("First", Red);
        var copy = r.Material;
        var second = new Material("Second", Blue);

        r.SharedMaterial = second;

        Assert.Same(second, r.SharedMaterial);
        // The next read copies the newly assigned material, so the result is neither the old copy
        // nor the second asset itself.
        Assert.NotSame(copy, r.Material);
        Assert.NotSame(second, r.Material);
    }

    [Fact]
    public void MaterialSlotsAreCopiedInAndOutAndInstancedPerSlot()
    {
        var world = new TestWorld();
        var r = world.Add<MeshRenderer>("Cube piece");
        var pair = new[] { new Material("A", Red), new Material("B", Blue) };
        r.SharedMaterials = pair;
        // Overwrites the caller's array after the assignment: slot 0 must still come from "A",
        // which shows that the setter copied the array.
        pair[0] = new Material("Replaced");

        var instances = r.Materials;
        // The change goes to the renderer's instance of slot 1, so the caller's material stays
        // blue while the one used for drawing turns red.
        instances[1]!.Color = Red;

        Assert.StartsWith("A", r.SharedMaterials[0]!.Name, StringComparison.Ordinal);
        Assert.Equal(Blue, pair[1].Color);
        Assert.Equal(Red, r.GetDrawMaterial(1)!.Color);
        Assert.Equal(2, r.MaterialCount);
    }

    [Theory]
    [InlineData(Material.HighlightColorName)]
    [InlineData(Material.ShadowColorName)]
    public void NamedColoursFallBackToTheMainColourUntilSet(string name)
    {
        var m = new Material("Toon", Red);

        Assert.False(m.HasProperty(name));
        Assert.Equal(Red, m.GetColor(name));
        m.SetColor(name, Blue);
        // Changing the main colour after the named one is set shows that the fallback no longer
        // applies.
        m.Color = Color.White;

        Assert.True(m.HasProperty(name));
        Assert.Equal(Blue, m.GetColor(name));
    }

    [Fact]
    public void CopyConstructorCopiesEveryPropertyIndependently()
    {
        var texture = new Texture("Dots", 2, 2);
        var m = new Material("Source", Red) { MainTexture = texture };
        m.SetColor(Material.ShadowColorName, Blue);
        m.SetFloat(Material.RimName, 0.7f);

        var copy = new Material(m);
        // Every value is changed on the source after copying, so a copy that shared its property
        // storage would show the new values.
        m.SetColor(Material.ShadowColorName, Red);
        m.SetFloat(Material.RimName, 0.1f);
        m.MainTexture = null;

        Assert.Equal(Blue, copy.GetColor(Material.ShadowColorName));
        Assert.Equal(0.7f, copy.GetFloat(Material.RimName));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(Red, copy.Color);
        // A property that was never set yields the default passed by the caller.
        Assert.Equal(3f, copy.GetFloat("_Missing", 3f));
    }
}
