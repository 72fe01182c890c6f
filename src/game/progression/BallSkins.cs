using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball.Progression;

/// <summary>One ball skin the game sells: its name (also its ownership key) and its price.</summary>
public sealed record BallSkin(string name, int price);

/// <summary>
/// The ball skins, in the order the skin menu shows them, with their prices; "Standard" is the
/// ball's own look, owned from the start. Registers the skins' pictures, the purchase effect and
/// the dresser that makes every ball built wear the selected skin.
/// </summary>
public static class BallSkins
{
    public const string Standard = "Standard";
    public const string BuyEffectTemplate = "BuyParticleSystem";

    public static readonly IReadOnlyList<BallSkin> All = new BallSkin[]
    {
        new(Standard, 0),
        new("Beach", 100), new("Tennis", 120), new("Watermelon", 150), new("Donut", 180),
        new("Jupiter", 220), new("Disco", 260), new("Marble", 300), new("Gold", 500),
    };

    public static BallSkin? Find(string name)
    {
        foreach (var skin in All)
            if (string.Equals(skin.name, name, StringComparison.Ordinal)) return skin;
        return null;
    }

    public static string SpriteName(string skin) => BallSkinArt.SpriteName(skin);

    public static void Register(Runtime runtime)
    {
        BallSkinArt.Register(runtime);
        var assets = runtime.assets;
        if (!assets.Has<IBallPictureDresser>(IBallPictureDresser.AssetName))
            assets.Add<IBallPictureDresser>(IBallPictureDresser.AssetName, new SkinDresser());
        if (!assets.Has<ObjectTemplate>(BuyEffectTemplate))
            assets.Add<ObjectTemplate>(BuyEffectTemplate, new CodeTemplate(BuyEffectTemplate, BuildBuyEffect));
    }

    private sealed class SkinDresser : IBallPictureDresser
    {
        public void Dress(GameObject picture)
        {
            if (picture.GetComponent<ApplyCurrentBallSprite>() == null) picture.AddComponent<ApplyCurrentBallSprite>();
        }
    }

    // A burst of sparks over the screen, for a purchase: it plays once and removes itself.
    private static GameObject BuildBuyEffect(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(BuyEffectTemplate, parent);
        var rect = go.AddComponent<Engine.UI.RectTransform>();
        rect.sizeDelta = Vector2.Zero;
        var burst = go.AddComponent<UiSparkBurst>();
        burst.sprite = runtime.assets.TryGet<Sprite>(BallArt.SparkSprite);
        return go;
    }
}
