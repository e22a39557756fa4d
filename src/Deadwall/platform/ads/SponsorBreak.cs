using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Axis-aligned rectangle in canvas pixels (y down).</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// One sponsor break on screen: it runs <see cref="Duration"/> seconds of real time and ends
/// completed, or earlier as skipped once the skip button has become available. A release of
/// the pointer on the skip button (or Escape) skips; on the rest of the panel it counts as
/// a click on the advertisement.
/// </summary>
public sealed class SponsorBreak
{
    /// <summary>Layout on the 1920x1080 canvas, shared by the drawing and the pointer tests.</summary>
    public static readonly CanvasRect Panel = new(410, 230, 1100, 620);
    public static readonly CanvasRect SkipButton = new(1220, 752, 264, 76);

    public readonly record struct Sponsor(string Name, string Slogan, string Pitch);

    /// <summary>The in-world businesses that pay for the break, shown in turn.</summary>
    public static readonly Sponsor[] Sponsors =
    [
        new("IRONCLAD BARRICADES", "Walls that outlast the night.", "Reinforced planks, steel sheets, diamond-grade plating."),
        new("GRAVEL & SONS AMMUNITION", "Every round counts.", "Bulk crates delivered to any rooftop, no questions asked."),
        new("SAFEHOUSE CANNED GOODS", "Tastes like before.", "Forty flavours of beans. Shelf life: the rest of time."),
    ];

    static int nextSponsor;

    public string PlacementId { get; }
    public float Duration { get; }
    public float SkipAfter { get; }
    public float Elapsed { get; private set; }
    public Sponsor Shown { get; }
    public int SponsorIndex { get; }

    /// <summary>Set when the break is over.</summary>
    public AdsShowCompletionState? Result { get; private set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int Countdown => (int)MathF.Ceiling(Remaining - 1e-4f);
    public bool CanSkip => Elapsed >= SkipAfter;
    /// <summary>Whole seconds until the skip button opens.</summary>
    public int SkipCountdown => (int)MathF.Ceiling(MathF.Max(0f, SkipAfter - Elapsed) - 1e-4f);
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    internal SponsorBreak(string placementId, float duration, float skipAfter)
    {
        PlacementId = placementId;
        Duration = MathF.Max(0f, duration);
        SkipAfter = MathF.Max(0f, skipAfter);
        SponsorIndex = nextSponsor++ % Sponsors.Length;
        Shown = Sponsors[SponsorIndex];
    }

    /// <summary>Skips, if the skip button is open; returns whether it did.</summary>
    public bool Skip()
    {
        if (Result != null || !CanSkip) return false;
        Result = AdsShowCompletionState.Skipped;
        return true;
    }

    internal void Update(float unscaledDelta)
    {
        if (Result != null) return;
        Elapsed += unscaledDelta;
        if (Actions.Pressed(InputAction.Cancel)) Skip();
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.mousePosition;
            if (SkipButton.Contains(p)) Skip();
            else if (Panel.Contains(p)) RewardedAds.ReportClick(this);
        }
        if (Result == null && Elapsed >= Duration) Result = AdsShowCompletionState.Completed;
    }
}
