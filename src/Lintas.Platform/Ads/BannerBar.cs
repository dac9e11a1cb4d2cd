using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Platform.Ads;

/// <summary>The stand-in's bottom banner: a slim strip with the game's name. It lets the pointer through, so no
/// control under it is lost.</summary>
public sealed class BannerBar : Component
{
    internal static BannerBar Build()
    {
        var root = new GameObject("AdBanner");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 900;
        var strip = new GameObject("Strip", root.Transform);
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(468, 60));
        var img = strip.AddComponent<Image>();
        img.Color = new Color(0.1f, 0.13f, 0.2f, 0.92f);
        img.RaycastTarget = false;
        var text = new GameObject("Text", strip.Transform);
        text.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
        var t = text.AddComponent<Text>();
        t.SetKey("ad.banner");
        t.FontSize = 22;
        t.Color = Color.White;
        return root.AddComponent<BannerBar>();
    }
}
