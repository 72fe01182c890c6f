/*
 * Builds the menu panel on which the player picks or buys a ball skin. Register makes the skins,
 * the ring's sprite and the screen template known to the runtime's assets; the template then calls
 * Build for an instance. Build lays out one tile per entry of BallSkins.All, gives it a selection
 * script and, for a priced skin, a buy button tied to that same script. The single ring is shared
 * by the tiles and kept last among the panel's children. The menu ball is put together from flat
 * tiles using the proportions of the ball in play.
 */
using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Riftball.Player;
using Riftball.Progression;
using static Riftball.Presentation.Menu.MenuScreenKit;
using Riftball.Presentation.Menu;

namespace Riftball.Menu;

/// <summary>
/// The ball skins over the main menu ("SkinScreen"): every skin on a tile, worn by a ball with the
/// game's face; a skin not owned carries its buy button, and the worn one is ringed by "BallOutline".
/// </summary>
public static class SkinScreen
{
    public const string TemplateName = "SkinScreen";
    public const string OutlineSprite = "skin_outline";

    private static readonly Vector2 TileSize = new(320, 390);

    /// <summary>
    /// A repeated call adds nothing of its own, and a sprite or template already present under
    /// these names is kept. The skins are registered first because Build looks up their pictures by
    /// name.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        BallSkins.Register(runtime);
        if (!runtime.assets.Has<Sprite>(OutlineSprite)) runtime.assets.Register(OutlineSprite, PaintOutline);
        if (!runtime.assets.Has<ObjectTemplate>(TemplateName))
            runtime.assets.Add<ObjectTemplate>(TemplateName, new CodeTemplate(TemplateName, Build));
    }

    private static GameObject Build(Runtime runtime, Transform? parent)
    {
        var root = Screen(runtime, parent, TemplateName, "Ball skins", out var panel);
        var screen = root.GetComponent<MenuScreen>()!;
        Balance(runtime, panel);
        Label(panel, "Hint", "Tap a skin you own to wear it", 38f, new Vector2(0, 600), new Vector2(1000, 60), Soft);

        // The ring is 26 units larger than a tile in both directions (346 x 416), so it stands out
        // 13 units on each side.
        var outline = Tile(panel, SelectBallScript.OutlineName, Vector2.Zero, TileSize + new Vector2(26, 26), Gold, 0f, runtime.assets.TryGet<Sprite>(OutlineSprite));
        outline.preserveAspect = false;
        // The ring ends up above the tiles, so it must not take the taps meant for the tile under
        // it.
        outline.raycastTarget = false;
        // Starts hidden at the panel's centre, since Build does not look up which skin is worn.
        outline.gameObject.SetActive(false);

        for (int i = 0; i < BallSkins.All.Count; i++)
        {
            var skin = BallSkins.All[i];
            // Three columns, filled row by row: i = 4 gives column 1 and row 1, so (0, -100). With
            // 320 x 390 tiles the steps of 345 and 420 leave gaps of 25 and 30; a larger TileSize
            // needs larger steps.
            var position = new Vector2(-345 + (i % 3) * 345, 320 - (i / 3) * 420);
            var tile = Tile(panel, skin.name, position, TileSize, Color.FromHex("#262D4A"), 40f);
            var press = TileButton(tile);
            var choice = tile.gameObject.AddComponent<SelectBallScript>();
            choice.ballName = skin.name;
            // A price of zero means two things here: the skin counts as owned from the start, and
            // the loop skips its buy button below.
            choice.ownedFromStart = skin.price == 0;
            press.onClick.AddListener(choice.ChooseThisBall);
            press.onClick.AddListener(() => screen.PlaySound(SoundNames.ButtonClick));

            Ball(runtime, tile.gameObject, skin.name, new Vector2(0, 60), 210f);
            Label(tile.gameObject, "Name", skin.name, 44f, new Vector2(0, -82), new Vector2(300, 60), Color.white, bold: true).wrap = false;
            if (skin.price == 0) continue;

            // The button is 250 wide: the right-aligned label spans -105 to 45 and the gem 54 to
            // 106, so the amount sits against the gem whatever its number of digits.
            var buy = Pill(tile.gameObject, "BuyButton", "", new Vector2(250, 86), new Vector2(0, -145), Gold, Ink, 44f);
            var label = buy.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
            label.alignment = TextAnchor.MiddleRight;
            label.GetComponent<RectTransform>()!.sizeDelta = new Vector2(150, 86);
            label.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-30, 0);
            Gem(runtime, buy.gameObject, new Vector2(80, 0), 52f);
            var seller = buy.gameObject.AddComponent<BuyBallButton>();
            seller.myBallButton = choice;
            seller.price = skin.price;
            // Each pass of the loop declares its own seller, so the listener buys the skin of its
            // own tile.
            buy.onClick.AddListener(() => AbilityShopScreen.PlayIfSpent(runtime, screen, seller.BuyBallNow));
        }
        // Drawn over the tiles.
        outline.transform.SetAsLastSibling();
        return root;
    }

    /// <summary>A ball in a skin with the game's face on it, as it looks in play.</summary>
    private static void Ball(Runtime runtime, GameObject parent, string skin, Vector2 position, float size)
    {
        var body = Tile(parent, "Ball", position, new Vector2(size, size), Color.white, 0f, runtime.assets.TryGet<Sprite>(BallSkins.SpriteName(skin)));
        body.raycastTarget = false;
        // The face's place and size in the ball's own units (radius 0.78), scaled to the picture.
        float unit = size / (2f * BallArt.LocalRadius);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            // Offsets and sizes are in ball units times unit: at size 210 one unit is about 134.6,
            // so the eyes sit 32 to the side and 19 up. They must match the face offsets in
            // BallTemplate.Build.
            var eye = Tile(body.gameObject, side < 0 ? "EyeLeft" : "EyeRight", new Vector2(side * 0.24f * unit, 0.14f * unit), new Vector2(0.18f, 0.24f) * unit, Color.white, 0f, runtime.assets.TryGet<Sprite>(BallArt.EyeSprite));
            eye.raycastTarget = false;
        }
        // In play the mouth hangs from its top edge at -0.12; this tile is placed by its centre,
        // so half the height of 0.2 is taken off, giving -0.22.
        var mouth = Tile(body.gameObject, "Mouth", new Vector2(0, -0.22f * unit), new Vector2(0.32f, 0.2f) * unit, Color.white, 0f, runtime.assets.TryGet<Sprite>(BallArt.MouthSprite));
        mouth.raycastTarget = false;
    }

    /// <summary>
    /// The canvas is half the ring's 346 x 416 size on screen, so the picture stretches evenly;
    /// change both together. White paint lets the tile's gold tint show unaltered.
    /// </summary>
    private static Sprite PaintOutline()
    {
        var c = new Canvas2D(173, 208);
        c.Stroke(Shape2D.RoundedRect(new Rect(5, 5, 163, 198), 24f), 7f, Color.white);
        return c.ToSprite(OutlineSprite);
    }
}
