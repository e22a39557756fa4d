/*
 * Tests what decides where and in which order things appear: camera mapping, the choice of main
 * camera, the sorted list of visible renderers, trails, gradients and font measuring. Scene tests
 * begin with Engine.Reset because cameras and renderers are found through shared engine state, and
 * leftovers from another test would join in. MakeCamera and R then build the objects, and
 * WorldRenderer.CollectVisible or the camera is asked directly, so no window or image is needed.
 * The gradient and font tests touch no scene.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

public class CameraAndOrderTests
{
    /// <summary>
    /// Adds a camera to the current scene without resetting it, so a test can hold several at once;
    /// the caller resets first. Size is half the view height in world units.
    /// </summary>
    static Camera MakeCamera(Vector2 pos, float size, float rotation = 0)
    {
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Fact]
    public void Camera_maps_the_view_onto_the_canvas_and_back()
    {
        Engine.Reset();
        var cam = MakeCamera(new Vector2(3, -2), 5);
        // Centre of the canvas is the camera position; world up is canvas up (smaller y).
        Assert.Equal(new Vector2(960, 540), cam.WorldToScreenPoint(new Vector2(3, -2)));
        // World y 3 is 5 units above the camera at -2, exactly the size, so it lands on the
        // canvas's top edge.
        var top = cam.WorldToScreenPoint(new Vector2(3, 3));
        Assert.Equal(0f, top.Y, 3);                          // size is half the view height
        var right = cam.WorldToScreenPoint(new Vector2(4, -2));
        Assert.Equal(960 + 108f, right.X, 3);                // 1080 px / 10 units
        Assert.Equal(new Vector2(3, 3), cam.ScreenToWorldPoint(new Vector2(960, 0)));

        // Round trip under rotation (shake) and another size.
        var turned = MakeCamera(new Vector2(-7.5f, 11), 6.25f, 17f);
        // The last point lies left of the canvas, so the mapping must not clamp to the visible
        // area.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1920, 1080), new Vector2(123.5f, 987), new Vector2(-50, 40) })
        {
            var w = turned.ScreenToWorldPoint(p);
            var back = turned.WorldToScreenPoint(w);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // A turned camera turns the world the other way on screen.
        var ahead = turned.WorldToScreenPoint(turned.transform.position + turned.transform.right);
        // The view is 2 * 6.25 = 12.5 units high, so one unit is 1080 / 12.5 = 86.4 pixels. A step
        // along the camera's own right vector must stay level on screen, whatever its rotation.
        Assert.Equal(960 + 1080f / 12.5f, ahead.X, 2);
        Assert.Equal(540f, ahead.Y, 2);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        Engine.Reset();
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector2.Zero, 5);
        var b = MakeCamera(Vector2.Zero, 5);
        // Both cameras begin with the same depth; raising the later one makes the winner
        // unambiguous.
        b.depth = 1;
        Assert.Same(b, Camera.main);
        // Switches off the whole object, not the camera component, and the choice must fall back
        // to the other camera.
        b.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);
    }

    /// <summary>
    /// Builds one sprite object for the sorting tests. Creation order is itself a sorting key, so
    /// the order of calls to this helper matters to the expected lists.
    /// </summary>
    static SpriteRenderer R(string name, int layer, int order, float y, float x = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector2(x, y);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = TestSprite;
        r.sortingLayer = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Shared by the renderers made in R, so no difference between them comes from the sprite. Its
    /// 4 * 4 * 4 = 64 bytes are zero, hence fully transparent; visibility is decided without
    /// looking at pixels.
    /// </summary>
    static readonly Sprite TestSprite = new("t", new Atlas("t", 4, 4, new byte[64]), new PixelRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);

    [Fact]
    public void Draw_order_is_layer_then_order_then_height_then_creation_and_culls_what_is_unseen()
    {
        Engine.Reset();
        // Half height 5 around the origin shows y from -5 to 5, which holds the heights used
        // below, while x = 500 lies far outside.
        var view = new View(Vector2.Zero, 0, 5);
        // Created first yet expected last, which shows that the layer outranks creation order.
        var text = new GameObject("text").AddComponent<TextMeshWorld>(); // world-text layer: on top
        text.text = "12";
        // The lower floor piece is created first but must be drawn second: within one layer and
        // order, larger y goes first so that nearer things cover those behind.
        var low = R("floor low", SortingLayer.Floor, 0, -3);
        var high = R("floor high", SortingLayer.Floor, 0, 3);
        var zHigh = R("zombie high", SortingLayer.Characters, 0, 2);
        var zLow = R("zombie low", SortingLayer.Characters, 0, -2);
        // At y 2.5 the head stands above both zombies and would be drawn before them by height;
        // its order of 1 puts it after them.
        var head = R("head", SortingLayer.Characters, 1, 2.5f);
        // The twins tie on layer, order and height, so creation alone separates them and keeps the
        // result stable from frame to frame.
        var twinA = R("twin a", SortingLayer.Default, 0, 0);
        var twinB = R("twin b", SortingLayer.Default, 0, 0);
        var far = R("far away", SortingLayer.Default, 0, 0, 500);
        var hidden = R("hidden", SortingLayer.Default, 0, 0);
        hidden.enabled = false;
        var inactive = R("inactive", SortingLayer.Default, 0, 0);
        inactive.gameObject.SetActive(false);

        var list = new List<Renderer>();
        WorldRenderer.CollectVisible(view, list);
        Assert.Equal(new Renderer[] { high, low, twinA, twinB, zHigh, zLow, head, text }, list);

        // Moving an object re-sorts it next frame; turning a renderer back on brings it back.
        zLow.transform.position = new Vector2(0, 4);
        hidden.enabled = true;
        // The same list is passed again and must hold exactly the nine new entries, so collecting
        // replaces the old contents. The re-enabled renderer takes its place by creation, after
        // the twins, not by when it was switched on.
        WorldRenderer.CollectVisible(view, list);
        Assert.Equal(new Renderer[] { high, low, twinA, twinB, hidden, zLow, zHigh, head, text }, list);
        Assert.DoesNotContain(far, list);
        Assert.DoesNotContain(inactive, list);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_pass()
    {
        Engine.Reset();
        var a = R("a", 0, 0, 0);
        var b = R("b", 0, 0, 1);
        GameObject.Destroy(a.gameObject);
        // The list is read only after a full frame step; the test promises nothing about the time
        // between Destroy and that step.
        Engine.Step(1f / 60f);
        var list = new List<Renderer>();
        WorldRenderer.CollectVisible(new View(Vector2.Zero, 0, 5), list);
        Assert.Equal(new Renderer[] { b }, list);
    }

    [Fact]
    public void Trail_keeps_points_for_its_time_on_scaled_time_and_clears()
    {
        Engine.Reset();
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.1f;
        // The object moves 0.1 per frame, ten times this distance, so spacing never suppresses a
        // point and only the lifetime limits the count.
        trail.minVertexDistance = 0.01f;
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vector2(i * 0.1f, 0);
            Engine.Step(1f / 60f);
        }
        // About 0.1 s worth of points (six frames), the newest last.
        Assert.InRange(trail.positionCount, 6, 8);
        Assert.Equal(new Vector2(2.9f, 0), trail.GetPosition(trail.positionCount - 1));

        // Paused, the trail stands still instead of shrinking away.
        Time.timeScale = 0;
        int n = trail.positionCount;
        // Twenty frames are a third of a second, over three times the trail's lifetime, so ageing
        // on unscaled time would show.
        Engine.StepFrames(20);
        Assert.Equal(n, trail.positionCount);
        Time.timeScale = 1;

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Gradient_interpolates_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new Gradient.ColorKey(Rgba.red, 0), new Gradient.ColorKey(Rgba.blue, 1) },
                  new[] { new Gradient.AlphaKey(1, 0), new Gradient.AlphaKey(1, 0.5f), new Gradient.AlphaKey(0, 1) });
        // Halfway, the colour is an even mix of red and blue while alpha is still 1, held by its
        // own key at 0.5. At 0.75 alpha is halfway down to 0, and a time beyond the last key, such
        // as 7, gives the last key's values.
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 3);
        Assert.Equal(0.5f, mid.b, 3);
        Assert.Equal(1f, mid.a, 3);
        Assert.Equal(0.5f, g.Evaluate(0.75f).a, 3);
        Assert.Equal(Rgba.blue.WithAlpha(0), g.Evaluate(7f));
    }

    [Fact]
    public void Fonts_measure_headless_with_the_shipped_files()
    {
        var one = Fonts.Measure("Zombies", 20);
        var two = Fonts.Measure("Zombies\nZombies Zombies", 20);
        Assert.True(one.X > 40 && one.X < 140, $"width {one.X}");
        // The second line has the word twice plus a space, so the measured width must be that of
        // the widest line, not the first.
        Assert.True(two.X > one.X * 2);
        Assert.Equal(2 * one.Y, two.Y, 3);
        Assert.True(Fonts.Measure("W", 20, FontStyle.Bold).X > Fonts.Measure("W", 20).X);
        // Every Latin-1 letter is in the baked set.
        for (int c = 0xC0; c <= 0xFF; c++) Assert.Contains(c, Fonts.Codepoints);
    }
}
