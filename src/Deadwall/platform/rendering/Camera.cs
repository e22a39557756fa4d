using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Orthographic camera. <see cref="orthographicSize"/> is half the view height in world units;
/// the view is centred on the object's position and turned by its rotation (shake). Screen points
/// are pixels of the 1920x1080 virtual canvas, origin top-left, y down, as the pointer reports them.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> enabledCameras = new();

    public float orthographicSize = 5f;
    public Rgba backgroundColor = Rgba.FromBytes(18, 20, 24);
    /// <summary>Higher depth wins <see cref="main"/> when several cameras are enabled.</summary>
    public float depth;

    static Camera() => Engine.Resetting += () => enabledCameras.Clear();

    /// <summary>The enabled camera with the highest depth (the last enabled on a tie), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < enabledCameras.Count; i++)
                if (best == null || enabledCameras[i].depth >= best.depth) best = enabledCameras[i];
            return best;
        }
    }

    protected override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
        WorldRenderer.Install();
    }
    protected override void OnDisable() => enabledCameras.Remove(this);

    public float aspect => VirtualCanvas.Aspect;

    /// <summary>The view this camera gives this frame.</summary>
    public View GetView() => new(transform.position, transform.rotation, orthographicSize);

    public Vector2 ScreenToWorldPoint(Vector2 screen) => GetView().CanvasToWorld(screen);
    public Vector2 WorldToScreenPoint(Vector2 world) => GetView().WorldToCanvas(world);

    /// <summary>Visible world rectangle (axis-aligned; with rotation it covers the turned view).</summary>
    public (Vector2 min, Vector2 max) GetWorldBounds()
    {
        var v = GetView();
        return (v.min, v.max);
    }
}
