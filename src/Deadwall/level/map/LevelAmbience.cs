using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall;

/// <summary>
/// Atmosphere over a played level, drawn after the world and under the interface: dust motes
/// drifting slowly through the air and a soft vignette that darkens the screen's edges so the
/// eye stays on the player. Fixed arrays, nothing allocated per frame.
/// </summary>
public sealed class LevelAmbience : Behaviour
{
    public const int MoteCount = 56;
    /// <summary>Opacity of the edge darkening (0 none).</summary>
    public float vignette = 0.55f;
    /// <summary>Colour of the motes; their opacity is scaled per mote.</summary>
    public Rgba dustColor = Rgba.FromBytes(230, 220, 200, 40);

    readonly Vector2[] _pos = new Vector2[MoteCount];
    readonly Vector2[] _vel = new Vector2[MoteCount];
    readonly float[] _size = new float[MoteCount], _phase = new float[MoteCount];
    readonly Action _draw;
    bool _seeded;

    public LevelAmbience() => _draw = DrawOverlay;

    protected override void OnEnable() => RenderHooks.Add(RenderHooks.WorldOverlay, _draw);
    protected override void OnDisable() => RenderHooks.Remove(_draw);
    protected override void OnDestroy() => RenderHooks.Remove(_draw);

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var centre = cam.transform.position;
        float hh = cam.orthographicSize + 1, hw = hh * VirtualCanvas.Aspect + 1;
        if (!_seeded) Seed(centre, hw, hh);
        float dt = Time.deltaTime, t = Time.time;
        for (int i = 0; i < MoteCount; i++)
        {
            // A slow drift with a lazy sway; motes leaving the view come back on the other side.
            var p = _pos[i] + (_vel[i] + new Vector2(MathF.Sin(t * 0.4f + _phase[i]) * 0.05f, MathF.Cos(t * 0.3f + _phase[i]) * 0.04f)) * dt;
            if (p.X < centre.X - hw) p.X += 2 * hw; else if (p.X > centre.X + hw) p.X -= 2 * hw;
            if (p.Y < centre.Y - hh) p.Y += 2 * hh; else if (p.Y > centre.Y + hh) p.Y -= 2 * hh;
            _pos[i] = p;
        }
    }

    void Seed(Vector2 centre, float hw, float hh)
    {
        var rng = new System.Random(7);
        for (int i = 0; i < MoteCount; i++)
        {
            _pos[i] = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * hw, (float)(rng.NextDouble() * 2 - 1) * hh);
            _vel[i] = new Vector2((float)(rng.NextDouble() * 0.16 + 0.04), (float)(rng.NextDouble() * 0.1 - 0.05));
            _size[i] = 0.04f + (float)rng.NextDouble() * 0.07f;
            _phase[i] = (float)rng.NextDouble() * MathF.Tau;
        }
        _seeded = true;
    }

    void DrawOverlay()
    {
        var cam = Camera.main;
        if (cam == null || !GameArt.IsBuilt || !GameArt.Atlas.TryGetTexture(out _)) return;
        Draw2D.SetSolid(false);
        if (_seeded && GameArt.TryGet(SpriteNames.HitParticle, out var mote))
        {
            var view = cam.GetView();
            float t = Time.time;
            for (int i = 0; i < MoteCount; i++)
            {
                float flicker = 0.55f + 0.45f * MathF.Sin(t * 0.9f + _phase[i] * 3f);
                var c = view.WorldToCanvas(_pos[i]);
                float px = _size[i] * view.pixelsPerUnit / mote.size.X;
                var tint = dustColor.WithAlpha(dustColor.a * flicker);
                Draw2D.DrawSprite(mote, c, new Vector2(px, px), 0, Draw2D.ToColor(tint));
            }
        }
        // The curve of the UI_Vignette drawing (0.85 at most, from half the way out), without blending the clear middle.
        Vignette.Draw(0.55f, 1.45f, 0.85f * vignette, Rgba.black);
    }
}
