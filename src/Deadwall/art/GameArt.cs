using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Art;

/// <summary>One drawing: its name, canvas size in pixels, pivot (0..1, bottom-left origin), nine-slice border.</summary>
public sealed record SpriteDef(string name, int width, int height, Vector2 pivot, Action<Canvas> draw, Vector4 border = default,
    float pixelsPerUnit = GameArt.PixelsPerUnit);

/// <summary>
/// The game's sprites: every drawing in art/ is baked once, in parallel, into one atlas page.
/// Gameplay code asks for sprites by name; sizes exist headless (nothing is uploaded until a
/// window exists).
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per world unit (one build-grid cell) of the baked sprites.</summary>
    public const float PixelsPerUnit = 128f;

    static readonly object gate = new();
    static Dictionary<string, Sprite>? sprites;
    static Atlas? atlas;

    /// <summary>Every drawing, in gallery order. Cheap: nothing is drawn until <see cref="EnsureBuilt"/>.</summary>
    public static IReadOnlyList<SpriteDef> Definitions => definitions ??= BuildDefinitions();
    static List<SpriteDef>? definitions;

    static List<SpriteDef> BuildDefinitions()
    {
        var list = new List<SpriteDef>();
        CharacterArt.Add(list);
        WeaponArt.Add(list);
        BuildingArt.Add(list);
        TileArt.Add(list);
        PropArt.Add(list);
        EffectArt.Add(list);
        IconArt.Add(list);
        UiArt.Add(list);
        return list;
    }

    public static Atlas Atlas { get { EnsureBuilt(); return atlas!; } }

    public static IReadOnlyDictionary<string, Sprite> Sprites { get { EnsureBuilt(); return sprites!; } }

    public static bool IsBuilt => sprites != null;

    /// <summary>The sprite of that name (or alias); throws with the name when it does not exist.</summary>
    public static Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        throw new KeyNotFoundException($"No sprite named '{name}'.");
    }

    public static bool TryGet(string? name, out Sprite sprite)
    {
        sprite = null!;
        if (string.IsNullOrEmpty(name)) return false;
        EnsureBuilt();
        if (sprites!.TryGetValue(name, out sprite!)) return true;
        return SpriteNames.Aliases.TryGetValue(name, out var real) && sprites.TryGetValue(real, out sprite!);
    }

    /// <summary>Draws every sprite and packs the atlas; later calls return at once.</summary>
    public static void EnsureBuilt()
    {
        if (sprites != null) return;
        lock (gate)
        {
            if (sprites != null) return;
            var defs = Definitions;
            var images = new byte[defs.Count][];
            Parallel.For(0, defs.Count, i =>
            {
                var d = defs[i];
                var c = new Canvas(d.width, d.height);
                d.draw(c);
                images[i] = c.ToRgba();
            });
            var builder = new AtlasBuilder { padding = 4, pageWidth = 4096, maxPageHeight = 8192 };
            for (int i = 0; i < defs.Count; i++)
                builder.Add(defs[i].name, defs[i].width, defs[i].height, images[i], defs[i].pivot, defs[i].pixelsPerUnit, defs[i].border);
            var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            atlas = builder.Build("GameArt", dict);
            sprites = dict;
        }
    }

    /// <summary>Draws one sprite alone (tests, the gallery's close-ups).</summary>
    public static Canvas Render(string name)
    {
        foreach (var d in Definitions)
            if (d.name == name)
            {
                var c = new Canvas(d.width, d.height);
                d.draw(c);
                return c;
            }
        throw new KeyNotFoundException(name);
    }
}
