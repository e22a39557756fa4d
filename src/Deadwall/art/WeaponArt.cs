/*
 * Draws the guns and the aiming arrow from simple shapes placed in canvas pixels, with y growing
 * downwards. Add registers them, and Def wraps each gun's drawing so that the outline and shadow
 * follow once its parts are complete. Within a gun, parts are painted back to front: later ones
 * cover the ends of earlier ones, so reordering the calls changes which joints show. Steel shades
 * the main parts alike, plain fills add small details, and Shine comes last. Moving a gun on its
 * canvas also means moving its grip point in Add.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>
/// The player's guns, side view pointing right, pivot at the grip: each is both the shop icon and
/// the gun the player holds on its aiming pivot.
/// </summary>
public static class WeaponArt
{
    static readonly Vector4 Metal = Hex("#4a5059"), MetalDark = Hex("#2b2f36"), MetalLight = Hex("#7b848f");
    static readonly Vector4 Wood = Hex("#9a6436"), Polymer = Hex("#34383f");

    public static void Add(List<SpriteDef> list)
    {
        // (kind, width, height, grip x, grip y in pixels from the top-left)
        Def(list, "Pistol", 64, 44, 20, 30, c => Pistol(c, Metal, Polymer));
        Def(list, "SMG", 76, 56, 30, 34, Uzi);
        Def(list, "Shotgun", 124, 44, 44, 28, Shotgun);
        Def(list, "AssaultRifle", 124, 52, 50, 30, Rifle);
        Def(list, "SniperRifle", 148, 52, 56, 32, Sniper);
        Def(list, "GrenadeLauncher", 112, 56, 44, 36, GrenadeLauncher);
        Def(list, "Minigun", 132, 60, 40, 36, Minigun);
        // Shares the drawing, size and grip point of the plain pistol; only the two colours
        // differ.
        Def(list, "PolicePistol", 64, 44, 20, 30, c => Pistol(c, Hex("#2a2d33"), Hex("#17191d")));
        // Added without Def, so it gets no ink outline or shadow. Its pivot is the middle of the
        // left edge, so it turns about its tail end.
        list.Add(new SpriteDef(SpriteNames.AimArrow, 96, 64, new Vector2(0f, 0.5f), AimArrow));
    }

    /// <summary>
    /// The grip is given in pixels from the top-left and turned into a fraction of the sprite. The
    /// y axis is flipped for the pivot: the pistol's (20, 30) on 64 by 44 becomes about (0.31,
    /// 0.32).
    /// </summary>
    static void Def(List<SpriteDef> list, string kind, int w, int h, float gx, float gy, Action<Canvas> draw)
    {
        list.Add(new SpriteDef(SpriteNames.Weapon(kind), w, h, new Vector2(gx / w, 1f - gy / h), c =>
        {
            // The parts must exist before Finish runs, because the outline follows their combined
            // silhouette.
            draw(c);
            Style.Finish(c, 2.5f, 0.3f);
        }));
    }

    /// <summary>
    /// Stronger light and a narrower rim than the defaults of Style.Part, to suit parts only a few
    /// pixels thick.
    /// </summary>
    static void Steel(Canvas c, Shape s, Vector4 col, float edge = 1.5f) => Style.Part(c, s, col, edge, 0.35f, 4f);

    /// <summary>
    /// A horizontal glint 1.8 pixels thick; the caller picks a y just below the top edge of the
    /// part it lies on.
    /// </summary>
    static void Shine(Canvas c, float x0, float y, float x1) => c.Fill(new Capsule(x0, y, x1, y, 0.9f), new Vector4(1, 1, 1, 0.45f));

    static void Pistol(Canvas c, Vector4 slide, Vector4 grip)
    {
        // Drawn first so that the frame hides its top edge and the grip seems to come out of the
        // gun.
        Steel(c, new Polygon(14, 26, 26, 26, 22, 40, 11, 40), grip);              // grip
        Steel(c, new RoundRect(8, 14, 58, 26, 3), slide);                      // slide
        // Overlaps the lower 2 pixels of the slide, so no gap opens between the two.
        Steel(c, new RoundRect(10, 24, 34, 29, 2), MetalDark);                 // frame
        // Ring keeps only the border of the rectangle, leaving a hole for the trigger; the other
        // guns build their guards the same way.
        c.Fill(new RoundRect(26, 27, 30, 33, 1).Ring(1.6f), MetalDark);        // trigger guard
        // Slide serrations 1.6 pixels wide at a spacing of 3.2, so ridge and gap are equal.
        for (int i = 0; i < 4; i++) c.Fill(new RoundRect(12 + i * 3.2f, 16, 13.6f + i * 3.2f, 23, 0.5f), MetalDark);
        c.Fill(new RoundRect(54, 12, 57, 15, 1), MetalDark);
        Shine(c, 20, 16.5f, 54);
    }

    static void Uzi(Canvas c)
    {
        // The body drawn next covers its top 2 pixels. The grip point (30, 34) lies on this part,
        // so the hand holds the magazine housing.
        Steel(c, new RoundRect(26, 30, 35, 54, 2), Polymer);                   // magazine in the grip
        Steel(c, new RoundRect(10, 18, 62, 32, 3), Metal);
        Steel(c, new RoundRect(60, 22, 73, 27, 1.5f), MetalDark);              // barrel
        Steel(c, new Polygon(10, 20, 2, 22, 2, 30, 10, 30), MetalDark);        // folded stock
        c.Fill(new RoundRect(38, 31, 44, 37, 1).Ring(1.6f), MetalDark);
        c.Fill(new RoundRect(14, 15, 40, 18, 1), MetalDark);
        for (int i = 0; i < 5; i++) c.Fill(new Circle(42 + i * 3.6f, 25, 1.1f), MetalDark);
        Shine(c, 14, 20.5f, 58);
    }

    static void Shotgun(Canvas c)
    {
        Steel(c, new Polygon(4, 18, 30, 20, 36, 26, 34, 32, 8, 36, 2, 30), Wood);      // stock
        Steel(c, new Polygon(38, 26, 48, 26, 44, 38, 34, 38), Wood);                   // grip
        Steel(c, new RoundRect(30, 16, 74, 28, 3), Metal);                             // receiver
        // Starts 4 pixels inside the receiver, which ends at 74, so the two join without a gap.
        Steel(c, new RoundRect(70, 16, 120, 22, 2), MetalDark);                        // barrel
        Steel(c, new RoundRect(74, 22, 108, 28, 2.5f), Wood);                          // pump
        // Five grooves from x = 78 to 104, kept inside the pump's span of 74 to 108.
        for (int i = 0; i < 5; i++) c.Fill(new RoundRect(78 + i * 6, 23, 80 + i * 6, 27, 0.5f), Shade(Wood, 0.7f));
        c.Fill(new RoundRect(46, 27, 52, 33, 1).Ring(1.6f), MetalDark);
        c.Fill(new Circle(117, 15, 1.6f), MetalLight);
        Shine(c, 72, 17.5f, 118);
    }

    static void Rifle(Canvas c)
    {
        Steel(c, new Polygon(2, 20, 30, 22, 34, 30, 30, 36, 6, 40, 2, 34), Polymer);    // stock
        Steel(c, new Polygon(44, 28, 54, 28, 50, 42, 40, 42), Polymer);                // grip
        Steel(c, new RoundRect(30, 18, 86, 31, 3), Hex("#56614a"));                    // receiver (olive)
        // Its lower end is shifted about 6 pixels towards the muzzle, which gives the forward
        // lean. It comes after the receiver and overlaps it by a pixel.
        Steel(c, new Polygon(60, 30, 70, 30, 76, 48, 66, 50), MetalDark);              // curved magazine
        Steel(c, new RoundRect(84, 21, 112, 28, 2), Hex("#444b3a"));                   // handguard
        Steel(c, new RoundRect(110, 22, 122, 26, 1), MetalDark);                       // muzzle
        c.Fill(new RoundRect(40, 13, 58, 18, 1.5f), MetalDark);                        // sight rail
        c.Fill(new RoundRect(52, 30, 58, 36, 1).Ring(1.6f), MetalDark);
        Shine(c, 32, 20.5f, 84);
    }

    static void Sniper(Canvas c)
    {
        Steel(c, new Polygon(2, 22, 40, 24, 44, 32, 38, 38, 8, 44, 2, 38), Hex("#6a5a3e"));
        Steel(c, new Polygon(50, 30, 60, 30, 56, 44, 46, 44), Hex("#6a5a3e"));
        Steel(c, new RoundRect(38, 22, 92, 33, 3), Hex("#3d4248"));
        Steel(c, new RoundRect(90, 25, 144, 29, 1.5f), MetalDark);
        Steel(c, new RoundRect(138, 23, 146, 31, 1.5f), MetalDark);                    // muzzle brake
        Steel(c, new RoundRect(50, 10, 86, 18, 4), Hex("#24282e"));                    // scope
        // The two end bells stand 1 pixel above and below the scope tube, so they must be drawn
        // over it.
        Steel(c, new RoundRect(46, 9, 54, 19, 2), Hex("#24282e"));
        Steel(c, new RoundRect(82, 9, 90, 19, 2), Hex("#24282e"));
        c.Fill(new Circle(88, 14, 2.5f), Hex("#5ad1ff"));
        // This mount and the next fill the gap between the scope's underside at y = 18 and the
        // receiver's top at 22.
        c.Fill(new RoundRect(60, 18, 64, 22, 0.5f), MetalDark);
        c.Fill(new RoundRect(74, 18, 78, 22, 0.5f), MetalDark);
        c.Fill(new RoundRect(58, 32, 64, 38, 1).Ring(1.6f), MetalDark);
        Shine(c, 92, 26, 142);
    }

    static void Minigun(Canvas c)
    {
        Steel(c, new RoundRect(8, 18, 46, 46, 6), Hex("#5b5f2f"));                      // motor housing
        c.Fill(new RoundRect(10, 36, 44, 40, 1), Hex("#e2c23a"));
        // Slanted hazard stripes 4 pixels wide, one every 9. The last ends at x = 47, past the
        // yellow band's 44, and the lowest barrel, drawn next, covers the overhang.
        for (int i = 0; i < 4; i++) c.Fill(new Polygon(12 + i * 9, 36, 16 + i * 9, 36, 20 + i * 9, 40, 16 + i * 9, 40), Hex("#1b1b1b"));
        Steel(c, new RoundRect(30, 46, 44, 56, 2), MetalDark);                         // handle
        // Barrels 5 pixels thick with gaps of 2.5, at y = 20, 27.5 and 35. The middle one is
        // lighter, so the cluster looks round.
        for (int i = 0; i < 3; i++) Steel(c, new RoundRect(44, 20 + i * 7.5f, 126, 25 + i * 7.5f, 2), i == 1 ? MetalLight : Metal, 1.2f);
        // The clamps follow the barrels and reach 4 pixels above and below them, so they appear to
        // wrap round the bundle.
        Steel(c, new RoundRect(64, 16, 72, 44, 2), MetalDark);                         // barrel clamps
        Steel(c, new RoundRect(108, 16, 116, 44, 2), MetalDark);
        Steel(c, new RoundRect(46, 16, 54, 44, 2), MetalDark);
        // Runs from 74 to 106, between the clamps that end at 72 and begin at 108, so the glint
        // does not cross them.
        Shine(c, 74, 21, 106);
    }

    static void GrenadeLauncher(Canvas c)
    {
        Steel(c, new Polygon(2, 22, 24, 24, 28, 32, 24, 38, 6, 40, 2, 34), Polymer);          // stock
        Steel(c, new Polygon(38, 32, 48, 32, 44, 48, 34, 48), Polymer);                       // grip
        Steel(c, new RoundRect(22, 20, 58, 34, 3), Metal);                                    // frame
        // Covers the front of the frame, which runs on to x = 58 beneath it.
        Steel(c, new RoundRect(46, 12, 80, 46, 9), MetalDark);                                // revolving drum
        // Three lighter bands, 5 pixels high and 10 apart, suggest the chambers of the drum.
        for (int i = 0; i < 3; i++) c.Fill(new RoundRect(50, 16 + i * 10, 76, 21 + i * 10, 2.5f), Metal);
        // Overlaps the drum by 2 pixels and is drawn over it, so the barrel seems to be fixed to
        // its front.
        Steel(c, new RoundRect(78, 18, 108, 32, 4), Hex("#4f5b3a"));                          // short fat barrel
        Steel(c, new RoundRect(102, 16, 110, 34, 2), MetalDark);
        c.Fill(new RoundRect(42, 33, 48, 39, 1).Ring(1.6f), MetalDark);
        Shine(c, 80, 21.5f, 104);
    }

    static void AimArrow(Canvas c)
    {
        // A soft chevron that sits ahead of the player along the aim.
        var arrow = new Polygon(40, 12, 88, 32, 40, 52, 52, 32);
        // The enlarged dark copy goes underneath, leaving a soft 2-pixel rim round the light
        // arrow.
        c.Fill(arrow.Grow(2), (x, y, d) => new Vector4(0, 0, 0, 0.35f));
        // Opacity climbs from the tail at x = 40 to the tip at 88, which strengthens the sense of
        // direction.
        c.Fill(arrow, Linear(new Vector2(40, 0), new Vector4(1, 1, 1, 0.35f), new Vector2(88, 0), new Vector4(1, 1, 1, 0.95f)));
        // Trailing dots at x = 10, 21 and 32 shrink from radius 3.2 to 2.4 while their alpha rises
        // from 0.3 to 0.6, leading the eye towards the arrow.
        for (int i = 0; i < 3; i++) c.Fill(new Circle(10 + i * 11, 32, 3.2f - i * 0.4f), new Vector4(1, 1, 1, 0.3f + i * 0.15f));
    }
}
