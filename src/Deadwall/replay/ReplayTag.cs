using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>The small "Replay" tag over a playback in the window: its speed or pause, and the keys.</summary>
public sealed class ReplayTag
{
    const float Size = 26f, Hint = 20f, Pad = 14f;
    static readonly Rgba Back = Rgba.FromBytes(10, 12, 16, 200), Accent = Rgba.FromBytes(230, 70, 60), TextColor = Rgba.FromBytes(235, 235, 235), HintColor = Rgba.FromBytes(170, 175, 185);
    static readonly string[] SpeedTexts = { "Replay", "Replay 1x", "Replay 2x", "Replay 3x", "Replay 4x" };
    const string PausedText = "Replay paused", Keys = "Space pause  \u2192 step  1/2/4 speed";

    readonly Playback playback;
    readonly Action draw;

    public ReplayTag(Playback playback)
    {
        this.playback = playback;
        draw = Draw;
    }

    public void Show() => RenderHooks.Add(RenderHooks.Overlay + 500, draw);
    public void Hide() => RenderHooks.Remove(draw);

    void Draw()
    {
        string label = playback.Paused ? PausedText : SpeedTexts[Math.Clamp(playback.Speed, 0, SpeedTexts.Length - 1)];
        float w = MathF.Max(ImmediateDraw.MeasureText(label, Size, bold: true) + 28, ImmediateDraw.MeasureText(Keys, Hint)) + Pad * 2;
        float h = Size + Hint + Pad * 2 + 6;
        // Low and left of centre: clear of the level's round text, its sticks and buttons, and the menu's panels.
        float x = 830 - w / 2, y = VirtualCanvas.Height - h - 10;
        ImmediateDraw.RoundedRect(x, y, w, h, 0.25f, Back);
        ImmediateDraw.Circle(new System.Numerics.Vector2(x + Pad + 8, y + Pad + Size / 2), 8, Accent);
        ImmediateDraw.Text(label, x + Pad + 24, y + Pad, Size, TextColor, bold: true);
        ImmediateDraw.Text(Keys, x + Pad, y + Pad + Size + 6, Hint, HintColor);
    }
}
