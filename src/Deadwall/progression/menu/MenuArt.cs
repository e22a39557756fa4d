using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Resolves the sprites the data names for the menu's images.</summary>
public static class MenuArt
{
    public static Sprite? Resolve(SpriteRef sprite) => GameArt.TryGet(sprite.Name, out var s) ? s : null;

    /// <summary>The rarity colour as an interface colour (white for an unknown rarity).</summary>
    public static Rgba RarityColor(ItemRarity rarity) =>
        Constants.GetRarirtyColor(rarity) is { } hex && Rgba.TryParseHtml(hex, out var c) ? c : Rgba.white;
}
