using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// An offscreen copy of a drawing that does not change (a level's floor, walls and props): drawn
/// once into a texture at the view's pixel density, then shown each frame as one quad. A floor
/// of layered tiles, ground patches, shades and props cost the software renderer a blend of every
/// layer over the whole screen each frame; the copy costs one textured quad.
/// <para>
/// The owner draws directly until the copy exists (<see cref="TryDraw"/> false), asking for it
/// with <see cref="Request"/>; the copy is made before the next frame, outside the canvas. It is
/// made again when the view comes much closer than the density it was made at, and dropped with
/// <see cref="Invalidate"/> or when the graphics go away.
/// </para>
/// </summary>
public sealed class LayerCache
{
    public delegate void DrawInView(in View view);

    /// <summary>Largest side of the copy in pixels; a larger area is copied at a lower density.</summary>
    public const int MaxSide = 4096;
    /// <summary>The copy is made again when the view's density exceeds the copy's by this factor.</summary>
    const float RebuildAbove = 1.25f;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    RenderTexture2D target;
    bool ready, requested, opaque, trilinear;
    Rgba background;
    Vector2 min, max, anchor;
    float density, wanted;
    DrawInView? draw;
    readonly Action build, lost;

    public LayerCache()
    {
        build = Build;
        lost = Lost;
    }

    // Listened to only while a copy exists, so a dropped cache (a level left) is not kept alive by the event.
    void Lost()
    {
        GraphicsDevice.Lost -= lost;
        ready = false;
        requested = false;
        target = default;
    }

    public bool IsReady => ready;
    /// <summary>Pixels per world unit of the copy (0 before it exists).</summary>
    public float Density => ready ? density : 0f;
    public int Width => ready ? target.Texture.Width : 0;
    public int Height => ready ? target.Texture.Height : 0;

    /// <summary>
    /// Draws the copy with its world point <c>anchor</c> (given to <see cref="Request"/>) at that
    /// point's place in the view and the rest laid out unrotated from it, as a grid drawn from one
    /// corner would be. False when there is no copy yet or the view wants a denser one.
    /// </summary>
    public bool TryDraw(in View view)
    {
        if (!ready) return false;
        if (view.pixelsPerUnit > density * RebuildAbove) return false;
        float k = view.pixelsPerUnit / density;
        var at = view.WorldToCanvas(anchor);
        // The copy's top-left corner, from the anchor's place in the copy (whole pixels, see Build).
        float ax = (anchor.X - min.X) * density, ay = (max.Y - anchor.Y) * density;
        var tex = target.Texture;
        var src = new Rectangle(0, 0, tex.Width, -tex.Height); // render textures are upside down
        float x = at.X - ax * k, y = at.Y - ay * k;
        // At the density it was made at the copy lands on whole pixels: shown texel for pixel, not
        // blurred by a filter straddling two texels (the floor then steps by whole pixels, under half a pixel off).
        if (MathF.Abs(k - 1f) < 1e-3f) { k = 1f; x = MathF.Round(x); y = MathF.Round(y); }
        var dest = new Rectangle(x, y, tex.Width * k, tex.Height * k);
        // At whole pixels one texel is one pixel: a plain filter does, and is cheaper to the software renderer.
        bool wantTrilinear = k != 1f;
        if (wantTrilinear != trilinear)
        {
            Raylib.SetTextureFilter(tex, wantTrilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            trilinear = wantTrilinear;
        }
        Rlgl.DrawRenderBatchActive();
        // An opaque copy replaces what is under it; a translucent one holds premultiplied colour
        // (it was drawn with ordinary blending onto transparent black).
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        else Rlgl.SetBlendMode(BlendMode.Alpha);
        return true;
    }

    /// <summary>
    /// Asks for a copy of the world rectangle <paramref name="worldMin"/>..<paramref name="worldMax"/>
    /// drawn by <paramref name="drawer"/> at <paramref name="pixelsPerUnit"/>, made before the next frame.
    /// </summary>
    /// <remarks>
    /// With an opaque <paramref name="backdrop"/> the copy starts filled with it and is shown without
    /// blending: right for the first thing drawn over a background of that colour (a floor over the
    /// camera's background), and a blend of every pixel cheaper.
    /// </remarks>
    public void Request(Vector2 worldMin, Vector2 worldMax, Vector2 anchorPoint, float pixelsPerUnit, DrawInView drawer, Rgba? backdrop = null)
    {
        if (!GraphicsDevice.Ready) return;
        min = worldMin; max = worldMax; anchor = anchorPoint; draw = drawer;
        opaque = backdrop is { A8: 255 };
        background = opaque ? backdrop!.Value : default;
        wanted = MathF.Max(pixelsPerUnit, ready ? density * RebuildAbove : 0f);
        if (requested) return;
        requested = true;
        RenderHooks.RequestOffscreen(build);
    }

    /// <summary>Drops the copy (what it shows changed); the owner draws directly until it asks again.</summary>
    public void Invalidate()
    {
        if (ready && GraphicsDevice.Ready) Raylib.UnloadRenderTexture(target);
        GraphicsDevice.Lost -= lost;
        ready = false;
        requested = false;
        target = default;
        draw = null;
    }

    void Build()
    {
        if (!requested || draw == null || !GraphicsDevice.Ready) return;
        requested = false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return;
        float d = MathF.Min(wanted, MathF.Min((MaxSide - 2) / size.X, (MaxSide - 2) / size.Y));
        // Widen the rectangle so the anchor sits on a pixel corner of the copy: drawn from the
        // anchor, the grid then meets the copy's pixels as it meets the canvas's.
        min = new Vector2(anchor.X - MathF.Ceiling((anchor.X - min.X) * d) / d, min.Y);
        max = new Vector2(max.X, anchor.Y + MathF.Ceiling((max.Y - anchor.Y) * d) / d);
        size = max - min;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X * d)), h = Math.Max(1, (int)MathF.Ceiling(size.Y * d));
        if (ready) Raylib.UnloadRenderTexture(target);
        ready = false;
        target = Raylib.LoadRenderTexture(w, h);
        density = d;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(opaque ? new Color(background.R8, background.G8, background.B8, (byte)255) : new Color(0, 0, 0, 0));
        // The copy's own view: its centre at the rectangle's centre, y up as in the world.
        var view = new View((min + max) * 0.5f + new Vector2(w / d - size.X, size.Y - h / d) * 0.5f, 0f, d, w, h);
        Rlgl.DisableBackfaceCulling();
        // Alpha accumulates as it would over an opaque canvas: the copy is later drawn premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        try { draw(view); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
        var tex = target.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        trilinear = true;
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        target.Texture = tex;
        ready = true;
        GraphicsDevice.Lost -= lost;
        GraphicsDevice.Lost += lost;
        Log.Info($"Offscreen copy of {w}x{h} pixels made in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }
}
