using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// Low-level quad drawing in virtual-canvas pixels, shared by the world pass and the interface.
/// All sprites live in atlas pages, so consecutive quads batch into one draw call; only a change
/// of page or of solid mode (the flash shader) breaks a batch. Calls do nothing without a GPU.
/// </summary>
public static class Draw2D
{
    const string SolidFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    finalColor = vec4(fragColor.rgb, t.a * fragColor.a);
}";

    static Shader solidShader;
    static bool shaderLoaded, solidActive;

    static Draw2D() => GraphicsDevice.Lost += () => { shaderLoaded = false; solidActive = false; };

    public static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Switches the silhouette shader on or off; a no-op when already in that state.</summary>
    public static unsafe void SetSolid(bool on)
    {
        if (on == solidActive) return;
        if (on)
        {
            if (!shaderLoaded)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(SolidFragment + "\0");
                fixed (byte* fs = bytes) solidShader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
                shaderLoaded = true;
            }
            Raylib.BeginShaderMode(solidShader);
        }
        else Raylib.EndShaderMode();
        solidActive = on;
    }

    /// <summary>
    /// Draws a sprite with its pivot at <paramref name="canvasPos"/>. <paramref name="pixelScale"/>
    /// is canvas pixels per world unit times the object's scale; negative components flip.
    /// <paramref name="canvasAngle"/> is clockwise degrees on the canvas.
    /// </summary>
    public static void DrawSprite(Sprite sprite, Vector2 canvasPos, Vector2 pixelScale, float canvasAngle, Color tint, bool flipX = false, bool flipY = false)
    {
        if (!sprite.atlas.TryGetTexture(out var tex)) return;
        if (pixelScale.X < 0) { flipX = !flipX; pixelScale.X = -pixelScale.X; }
        if (pixelScale.Y < 0) { flipY = !flipY; pixelScale.Y = -pixelScale.Y; }
        var r = sprite.rect;
        float k = 1f / sprite.pixelsPerUnit;
        float w = r.width * k * pixelScale.X, h = r.height * k * pixelScale.Y;
        var src = new Rectangle(r.x, r.y, flipX ? -r.width : r.width, flipY ? -r.height : r.height);
        float px = flipX ? 1f - sprite.pivot.X : sprite.pivot.X;
        float py = flipY ? sprite.pivot.Y : 1f - sprite.pivot.Y;
        var origin = new Vector2(px * w, py * h);
        Raylib.DrawTexturePro(tex, src, new Rectangle(canvasPos.X, canvasPos.Y, w, h), origin, canvasAngle, tint);
    }

    /// <summary>Stretches a sprite over a canvas rectangle (interface images), ignoring the pivot.</summary>
    public static void DrawSpriteRect(Sprite sprite, Rectangle dest, Color tint)
    {
        if (!sprite.atlas.TryGetTexture(out var tex)) return;
        var r = sprite.rect;
        Raylib.DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height), dest, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Nine-slice: corners keep their size (times <paramref name="borderScale"/>), edges stretch
    /// along one axis, the middle in both. Falls back to a plain stretch for sprites without a border.
    /// </summary>
    public static void DrawNineSlice(Sprite sprite, Rectangle dest, Color tint, float borderScale = 1f)
    {
        if (!sprite.hasBorder) { DrawSpriteRect(sprite, dest, tint); return; }
        if (!sprite.atlas.TryGetTexture(out var tex)) return;
        var r = sprite.rect;
        var b = sprite.border; // left, bottom, right, top in pixels
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        float dl = l * borderScale, dr = ri * borderScale, dt = t * borderScale, db = bo * borderScale;
        // Shrink the borders proportionally when the rectangle is smaller than both borders.
        if (dl + dr > dest.Width && dl + dr > 0) { float s = dest.Width / (dl + dr); dl *= s; dr *= s; }
        if (dt + db > dest.Height && dt + db > 0) { float s = dest.Height / (dt + db); dt *= s; db *= s; }
        Span<float> sx = stackalloc float[] { r.x, r.x + l, r.x + r.width - ri, r.x + r.width };
        Span<float> sy = stackalloc float[] { r.y, r.y + t, r.y + r.height - bo, r.y + r.height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j], dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sw, sh), new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0, tint);
            }
    }
}
