using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

/// <summary>
/// The drawing paths that replaced costlier ones look as before, drawn in the real window (skipped
/// where there is no display). One window, on one thread, for every check: a window opened and
/// closed per test let Mesa's software renderer crash the test process about one run in ten, and a
/// window shared between tests would be used from threads its context is not current on.
/// </summary>
public class WindowDrawingTests
{
    readonly List<string> failures = new();

    [SkippableFact]
    public void The_cheaper_drawing_paths_look_as_the_ones_they_replaced()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        var canvas = WindowHost.OpenWindow(new WindowOptions { Width = 640, Height = 360 });
        try
        {
            Check("vignette", () => VignetteTests.The_ring_darkens_the_canvas_as_the_stretched_vignette_sprite_did(canvas));
            Check("panel shadow", () => ShadowTests.A_shadow_blended_once_looks_as_its_layers_blended_over_each_other(canvas, 400, 200, 12, 24));
            // A pill button: the radius is half the height.
            Check("pill shadow", () => ShadowTests.A_shadow_blended_once_looks_as_its_layers_blended_over_each_other(canvas, 300, 60, 30, 16));
            Check("square shadow", () => ShadowTests.A_shadow_blended_once_looks_as_its_layers_blended_over_each_other(canvas, 200, 120, 0, 20));
            Check("Level01 floor", () => LayerCacheTests.The_floor_from_its_copy_matches_the_floor_drawn_directly(canvas, "Level01"));
            // A house: rugs, painted grounds and translucent overlays over the tiles.
            Check("Level02 floor", () => LayerCacheTests.The_floor_from_its_copy_matches_the_floor_drawn_directly(canvas, "Level02"));
            Check("atlas unload", AtlasLifetime.An_unloaded_atlas_frees_its_texture_and_is_not_kept_alive);
            Check("denser copy", () => LayerCacheTests.A_camera_coming_much_closer_gets_a_denser_copy_and_one_farther_away_keeps_it(canvas));
        }
        finally { WindowHost.CloseWindow(canvas); }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    void Check(string what, Action check)
    {
        try { check(); }
        catch (Exception e) { failures.Add($"{what}: {e.Message}"); }
    }
}
