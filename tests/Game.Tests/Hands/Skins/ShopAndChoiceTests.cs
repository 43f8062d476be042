/*
 * Covers two small features around the hands. The first test finds the shop's preview camera
 * inside the player's rig and checks its render texture. The second builds a chooser with two
 * characters, calls Choose once, lets the tweens run and compares where both ended up.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Hands.Choice;
using Palmstorm.Game.Hands.Shop;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Guns.Powers;

namespace Palmstorm.Game.Tests.Hands.Skins;

[Collection(GameStateCollection.Name)]
public class ShopAndChoiceTests
{
    [Fact]
    public void TheRigCarriesTheShopPreviewCameraSwitchedOffWithATextureForTheShop()
    {
        var level = new PowerLevel();
        // This search skips inactive objects, so a null result shows that the camera starts
        // switched off; the search below has to include them.
        var marker = level.Runtime.FindObjectOfType<CameraForShopHands>();
        var markers = new List<CameraForShopHands>();
        level.Holder.GetComponentsInChildren(markers, includeInactive: true);
        var preview = Assert.Single(markers);
        var camera = preview.GetComponent<Camera>()!;

        Assert.Null(marker);
        // The texture is checked after activation, when the preview and its camera must share the
        // same one.
        preview.GameObject.SetActive(true);
        Assert.NotNull(preview.Texture);
        Assert.Same(preview.Texture, camera.TargetTexture);
        Assert.Equal((512, 512), (preview.Texture!.Width, preview.Texture.Height));
        level.AssertClean();
    }

    [Theory]
    [InlineData("Male", true)]
    [InlineData("Female", false)]
    [InlineData("Robot", null)]
    public void ChoosingACharacterBringsItToThePlaceAndSendsTheOtherAside(string character, bool? male)
    {
        var world = new TestWorld();
        world.Runtime.Tweens.DefaultEase = Ease.Linear;
        var chooser = world.Add<ChooseController>("Choice");
        chooser.choosePlace = world.Create("Place").Transform;
        chooser.choosePlace.Position = new Vector3(0f, 0f, 3f);
        chooser.male = world.Add<Animator>("Male");
        chooser.male.Transform.Position = new Vector3(-2f, 0f, 0f);
        chooser.female = world.Add<Animator>("Female");
        chooser.female.Transform.Position = new Vector3(2f, 0f, 0f);

        chooser.Choose(character);
        world.StepSeconds(1.1f);

        // The character not chosen moves further out on its own side: the female from X 2 to 5,
        // the male from X -2 to -5.
        var (chosen, other, aside) = male switch
        {
            true => (chooser.male, chooser.female, new Vector3(5f, 0f, 0f)),
            false => (chooser.female, chooser.male, new Vector3(-5f, 0f, 0f)),
            null => (null, null, Vector3.Zero),
        };
        // "Robot" matches neither character, so both must still stand where they were placed.
        if (chosen == null)
        {
            Assert.Equal(new Vector3(-2f, 0f, 0f), chooser.male.Transform.Position);
            Assert.Equal(new Vector3(2f, 0f, 0f), chooser.female.Transform.Position);
            return;
        }
        Assert.True(Vector3.Distance(chooser.choosePlace.Position, chosen.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(aside, other!.Transform.Position) < 1e-3f);
    }
}
