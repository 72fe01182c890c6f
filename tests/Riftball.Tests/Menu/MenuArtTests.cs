/*
 * Checks the menu icons that MenuArt registers as sprites: each one is read back pixel by pixel
 * from a fresh registry, and a picture already registered under an icon's name has to survive the
 * registration.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation.Menu;

namespace Riftball.Tests.Menu;

public sealed class MenuArtTests
{
    public static TheoryData<string> Icons => new(MenuArt.All);

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_icon_is_a_white_shape_on_a_clear_ground(string name)
    {
        var assets = new AssetRegistry();
        MenuArt.Register(assets);
        var image = assets.Get<Sprite>(name).image!;
        int opaque = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                var p = image.GetPixel(x, y);
                // Soft edge pixels fall below 0.99 alpha and are skipped, so only solid pixels are
                // counted and have to be white.
                if (p.a < 0.99f) continue;
                opaque++;
                Assert.True(p.r > 0.99f && p.g > 0.99f && p.b > 0.99f, $"{name} has a coloured pixel at {x},{y}");
            }
        // Integer division sets the floor: a 64 by 64 image needs more than 204 solid pixels,
        // about 5 percent.
        Assert.True(opaque > image.width * image.height / 20, $"{name} is nearly empty");
        Assert.Equal(0f, image.GetPixel(0, 0).a);
        Assert.Equal(0f, image.GetPixel(image.width - 1, image.height - 1).a);
    }

    [Fact]
    public void A_picture_registered_first_under_an_icon_name_is_kept()
    {
        var assets = new AssetRegistry();
        var own = new Canvas2D(4, 4).ToSprite(MenuArt.Play);
        assets.Register(MenuArt.Play, () => own);
        MenuArt.Register(assets);
        Assert.Same(own, assets.Get<Sprite>(MenuArt.Play));
    }
}
